namespace Furrow.Engine;

/// <summary>
/// The running game: its modules and the frame they make together. Every host starts one the same
/// way (<see cref="Start"/>); the static API the game uses (<c>Time</c>, <c>Input</c>,
/// <c>SceneManager</c>, ...) reads the current engine's modules. Starting an engine ends the one
/// before it, so each host and each test begins from a fresh state.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? s_current;

    private readonly List<EngineModule> _modules = [];
    private bool _ended;

    private GameEngine(EngineSetup setup)
    {
        Setup = setup;
        Phases = new FramePhases();
    }

    /// <summary>The engine the static API reads; a bare one starts on first use.</summary>
    public static GameEngine Current => s_current ?? Start(new EngineSetup());

    /// <summary>True when an engine has been started and not ended.</summary>
    public static bool IsRunning => s_current is not null;

    public EngineSetup Setup { get; }

    public FramePhases Phases { get; }

    public IReadOnlyList<EngineModule> Modules => _modules;

    /// <summary>The real (or virtual) seconds the frame being run took; the clock reads it first thing.</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>True while a frame runs; a synchronous scene load then waits for the frame's end.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Ends the current engine and starts a new one from the standard modules plus the setup's own
    /// (the game's), in that order: each is activated (the static API points at it), then each installs.
    /// </summary>
    public static GameEngine Start(EngineSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var engine = new GameEngine(setup);
        // A bad module list is refused before the running engine is touched.
        foreach (EngineModule m in EngineModules.Standard().Concat(setup.Modules))
            engine.Add(m);
        s_current?.End();
        s_current = engine;
        foreach (EngineModule m in engine._modules)
            m.Engine = engine;
        try
        {
            foreach (EngineModule m in engine._modules)
                m.Activate();
            foreach (EngineModule m in engine._modules)
                m.Install(engine);
        }
        catch
        {
            // Nothing half-started stays current: the next use starts a bare engine.
            engine.End();
            throw;
        }
        return engine;
    }

    /// <summary>The module of this type; throws when the engine has none.</summary>
    public T Get<T>()
        where T : EngineModule =>
        TryGet<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}");

    public T? TryGet<T>()
        where T : EngineModule
    {
        foreach (EngineModule m in _modules)
        {
            if (m is T t)
                return t;
        }
        return null;
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real (or virtual) time.</summary>
    public void RunFrame(double realSeconds)
    {
        FrameSeconds = double.IsFinite(realSeconds) && realSeconds >= 0 ? realSeconds : 0;
        InFrame = true;
        try
        {
            Phases.RunFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Ends this engine; the next use of the static API starts a bare one.</summary>
    public void Dispose() => End();

    private void Add(EngineModule m)
    {
        foreach (EngineModule other in _modules)
        {
            if (other.Name == m.Name)
                throw new ArgumentException($"two engine modules are named '{m.Name}'");
        }
        if (m.Engine is not null)
            throw new ArgumentException($"the engine module '{m.Name}' already belongs to an engine");
        _modules.Add(m);
    }

    private void End()
    {
        if (_ended)
            return;
        _ended = true;
        for (int i = _modules.Count - 1; i >= 0; i--)
        {
            EngineModule m = _modules[i];
            try
            {
                m.Shutdown();
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ObjectDisposedException)
            {
                CallbackErrors.Report(m.GetType().Name, nameof(EngineModule.Shutdown), m.Name, ex);
            }
            m.Deactivate();
        }
        if (ReferenceEquals(s_current, this))
            s_current = null;
    }
}
