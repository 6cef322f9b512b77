using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Plays one level with the autopilot on a headless host, on the fixed 1/60 s clock and as fast
/// as the machine allows: the shipped start-up services, the gameplay scene, the chosen level.
/// </summary>
public static class LevelRunner
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>The seed every proving run uses, so a run repeats exactly.</summary>
    public const int Seed = 12345;

    /// <summary>A host on the game's content, with the renderer's assets and the mixer, as the window has them.</summary>
    public static HeadlessHost CreateHost(string contentRoot, string? dataDirectory = null)
    {
        // The same exact solver the window uses when it replays a recorded drive.
        return new HeadlessHost(new EngineSetup
        {
            Seed = Seed,
            ContentRoot = contentRoot,
            DataDirectory = dataDirectory,
            EchoLog = false,
            UrlOpener = static _ => true,
            DeterministicPhysics = true,
            Modules = [new GameModule()],
        });
    }

    /// <summary>Selects a level as the menu does, then opens the gameplay scene behind the start-up services.</summary>
    public static GamePlayManager Start(HeadlessHost host, ModeType mode, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(host);
        MainMenu_Manager.CurrentMode = mode;
        MainMenu_Manager.ModeNum = (int)mode;
        MainMenu_Manager.LevelNum = levelIndex;
        if (host.LoadScene("Startup") is { Failed: true } boot)
            throw new InvalidOperationException($"the start-up scene does not load: {boot.Error}");
        if (host.LoadScene("GamePlay") is { Failed: true } play)
            throw new InvalidOperationException($"the gameplay scene does not load: {play.Error}");
        host.Step(Frame);
        return GamePlayManager.instance ?? throw new InvalidOperationException("the gameplay scene has no manager");
    }

    /// <summary>
    /// Starts the level and plays it to its completion panel, its failure, or past its time;
    /// <paramref name="prepare"/> sees the level set up before the autopilot takes over.
    /// </summary>
    public static LevelResult Play(HeadlessHost host, ModeType mode, int levelIndex, Autopilot? pilot = null, Action<GamePlayManager>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        pilot ??= new Autopilot();
        GamePlayManager gm = Start(host, mode, levelIndex);
        prepare?.Invoke(gm);
        long frames = 0;
        void Frame1()
        {
            pilot.BeforeFrame();
            host.Step(Frame);
            frames++;
        }
        while (pilot.Status == AutopilotStatus.Waiting && frames < 300)
            Frame1();
        if (pilot.Status == AutopilotStatus.Waiting)
            return new LevelResult(mode, levelIndex, false, 0f, 0f, "no level started: the table has no such level", pilot.Trace, frames);
        // The game's own timer ends a level that runs out; a little more covers its failure routine.
        double limit = pilot.LevelTime + 10.0;
        while (pilot.Status == AutopilotStatus.Playing && pilot.Elapsed < limit)
            Frame1();
        if (pilot.Status == AutopilotStatus.Playing)
            return new LevelResult(mode, levelIndex, false, pilot.Elapsed, pilot.LevelTime, $"still playing {pilot.CurrentStep} past the level's time", pilot.Trace, frames);
        if (pilot.Status == AutopilotStatus.Failed)
            return new LevelResult(mode, levelIndex, false, pilot.Elapsed, pilot.LevelTime, pilot.CurrentStep.Length == 0 ? pilot.Reason : $"{pilot.Reason} (at {pilot.CurrentStep})", pilot.Trace, frames);
        // Completed: the reward and the unlock come with the panel, a few seconds on.
        GamePlay_UiManager? ui = GamePlay_UiManager.instance;
        double until = 10.0;
        while (ui.IsAlive() && ui.LevelCompletedPanel is { ActiveSelf: false } && until > 0)
        {
            Frame1();
            until -= Frame;
        }
        bool shown = ui.IsAlive() && ui.LevelCompletedPanel is { ActiveSelf: true };
        return new LevelResult(mode, levelIndex, shown, pilot.Elapsed, pilot.LevelTime, shown ? null : "completed, but the completion panel never showed", pilot.Trace, frames);
    }
}
