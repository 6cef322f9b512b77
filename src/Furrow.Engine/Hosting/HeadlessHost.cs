using System.Reflection;
using Furrow.Engine.Services;

namespace Furrow.Engine;

/// <summary>
/// Runs the game without a window on a virtual clock: tests load scenes, set input and
/// step frames by hand.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrame = 1.0 / 60.0;

    public const string LogFileName = "furrow.log";

    public HeadlessHost(string? contentRoot = null, string? dataDirectory = null, int seed = 12345, params Assembly[] componentAssemblies)
    {
        EngineState.ResetAll(seed);
        Log.EchoToConsole = false;
        foreach (Assembly a in componentAssemblies)
            ComponentTypes.Register(a);
        if (dataDirectory is not null)
        {
            string dir = Services.DataDirectory.Resolve(dataDirectory);
            DataDirectory = dir;
            Prefs.Use(PreferencesStore.OpenIn(dir));
            Log.OpenFile(Path.Combine(dir, LogFileName));
            Analytics.Use(Path.Combine(dir, Analytics.FileName));
        }
        if (contentRoot is not null)
        {
            SceneManager.Configure(contentRoot);
            Application.ContentRoot = SceneManager.ContentRoot;
        }
        Application.UrlOpener = static _ => true;
    }

    public string? DataDirectory { get; }

    /// <summary>Loads a scene now, outside any frame.</summary>
    public SceneLoadOperation LoadScene(string name) => SceneManager.StartLoad(name);

    /// <summary>Loads the start-up scene (build index 0).</summary>
    public void LoadStartupScene() => LoadScene(SceneManager.BuildList[0]);

    public void Step(double frameSeconds = DefaultFrame) => GameLoop.RunFrame(frameSeconds);

    public void RunSeconds(double seconds, double frameSeconds = DefaultFrame)
    {
        int frames = (int)Math.Round(seconds / frameSeconds);
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
            GameLoop.RunFrame(frameSeconds);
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
            GameLoop.RunFrame(frameSeconds);
            t += frameSeconds;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (Scene s in SceneManager.LoadedScenes.ToArray())
        {
            foreach (GameObject g in s.GetRootGameObjects())
                Runtime.DestroyImmediate(g);
        }
        foreach (GameObject g in SceneManager.PersistentScene.GetRootGameObjects())
            Runtime.DestroyImmediate(g);
        Log.CloseFile();
        EngineState.ResetAll();
    }
}
