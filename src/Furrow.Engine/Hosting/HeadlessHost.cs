namespace Furrow.Engine;

/// <summary>
/// Runs the game without a window on a virtual clock: tests load scenes, set input and
/// step frames by hand. It owns the engine it starts; disposing it ends that engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrame = 1.0 / 60.0;

    public const string LogFileName = LogModule.FileName;

    /// <summary>A quiet engine (no echo to stderr, pages never really opened) with these extra modules.</summary>
    public HeadlessHost(string? contentRoot = null, string? dataDirectory = null, int seed = 12345, params EngineModule[] modules)
        : this(new EngineSetup
        {
            Seed = seed,
            ContentRoot = contentRoot,
            DataDirectory = dataDirectory,
            EchoLog = false,
            UrlOpener = static _ => true,
            Modules = modules,
        })
    {
    }

    public HeadlessHost(EngineSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (setup.DataDirectory is { } data)
        {
            string dir = Services.DataDirectory.Resolve(data);
            setup = setup with { DataDirectory = dir };
        }
        DataDirectory = setup.DataDirectory;
        Engine = GameEngine.Start(setup);
        if (setup.ContentRoot is not null)
            Application.ContentRoot = SceneManager.ContentRoot;
    }

    public GameEngine Engine { get; }

    public string? DataDirectory { get; }

    /// <summary>Loads a scene now, outside any frame.</summary>
    public SceneLoadOperation LoadScene(string name) => SceneManager.StartLoad(name);

    /// <summary>Loads the start-up scene (build index 0).</summary>
    public void LoadStartupScene() => LoadScene(SceneManager.BuildList[0]);

    public void Step(double frameSeconds = DefaultFrame) => Engine.RunFrame(frameSeconds);

    public void RunSeconds(double seconds, double frameSeconds = DefaultFrame)
    {
        int frames = (int)Math.Round(seconds / frameSeconds);
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
            Engine.RunFrame(frameSeconds);
    }

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = DefaultFrame)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds)
                return false;
            Engine.RunFrame(frameSeconds);
            t += frameSeconds;
        }
        return true;
    }

    public void Dispose()
    {
        if (!ReferenceEquals(GameEngine.Current, Engine))
            return; // a later host already ended this engine
        foreach (Scene s in SceneManager.LoadedScenes.ToArray())
        {
            foreach (GameObject g in s.GetRootGameObjects())
                Runtime.DestroyImmediate(g);
        }
        foreach (GameObject g in SceneManager.PersistentScene.GetRootGameObjects())
            Runtime.DestroyImmediate(g);
        Engine.Dispose();
    }
}
