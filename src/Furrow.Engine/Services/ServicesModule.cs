using Furrow.Engine.Services;

namespace Furrow.Engine;

/// <summary>
/// What the game asks of the machine around it: preferences, analytics, the application (quit,
/// pages to open) and the shared random generator. A data directory in the setup opens the stored
/// preferences and the analytics file there.
/// </summary>
public sealed class ServicesModule : EngineModule
{
    internal PreferencesStore Store = PreferencesStore.InMemory();
    internal List<ProgressionEvent> Events = [];
    internal string? FilePath;
    internal bool Warned;
    internal bool CheckedTail;
    internal List<string> OpenedUrls = [];
    internal bool QuitRequested;
    internal int SleepTimeout = Application.SleepTimeoutSystemSetting;
    internal string? ContentRoot;
    internal IDisposable? DataLock;
    internal Func<string, bool> UrlOpener = DesktopUrlOpener.Open;
#pragma warning disable RS0030 // the generator behind the engine's own Random
    internal System.Random Rng = new(12345);
#pragma warning restore RS0030

    public override string Name => "services";

    protected internal override void Activate()
    {
        Prefs.Use(this);
        Analytics.Use(this);
        Application.Use(this);
        Random.Use(this);
    }

    protected internal override void Deactivate()
    {
        Prefs.Use((ServicesModule?)null);
        Analytics.Use((ServicesModule?)null);
        Application.Use(null);
        Random.Use(null);
    }

    protected internal override void Shutdown()
    {
        // Every change on disk before another copy may take the directory.
        Store.Flush();
        DataLock?.Dispose();
        DataLock = null;
    }

    private void Pump() => Store.Pump();

    protected internal override void Install(GameEngine engine)
    {
        EngineSetup setup = engine.Setup;
#pragma warning disable RS0030 // the generator behind the engine's own Random
        Rng = new System.Random(setup.Seed);
#pragma warning restore RS0030
        engine.Phases.Add(FramePhases.EndOfFrame, Pump);
        if (setup.UrlOpener is { } opener)
            UrlOpener = opener;
        if (setup.DataDirectory is { } dir)
        {
            // Before anything reads or writes there: a second copy stops here.
            DataLock = DataDirectory.Lock(dir);
            // The disk's flushes happen off the frame: a level's end saves several values at once.
            Store = PreferencesStore.OpenIn(dir, setup.HostFiles);
            Store.Background = true;
            Analytics.Use(Path.Combine(dir, Analytics.FileName));
        }
    }
}
