/*
 * Runs the game without a window according to the options and returns an exit code. Run finds the
 * content folder, hands over to Autoplay or Plain, and turns the expected exceptions into an error
 * line and a code. Autoplay gives each level its own host, disposed before the next is made, and
 * succeeds only when every listed level is won. Plain loads a scene on one host and steps it for a
 * set number of frames. Results go to output and problems to errors; Stats adds timings.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;
using Furrow.Game;

namespace Furrow.Desktop;

/// <summary>
/// `--headless`: the game on the engine's headless host, with no window, no sound device and no
/// display, on the fixed 1/60 s clock as fast as the machine allows. With `--autoplay` the
/// autopilot plays the chosen level (or every authored level) and each prints one line.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// A lost level's trace is cut to its last lines, where the failure is nearest.
    /// </summary>
    private const int TraceShown = 20;

    public static int Run(Options o, TextWriter output, TextWriter errors)
    {
        // A given folder is resolved against the current directory; without one, the content
        // folder beside the executable is used.
        string content = Path.GetFullPath(o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(content))
        {
            errors.WriteLine($"furrow: no content folder at {content}");
            return ExitCodes.BadContent;
        }
        try
        {
            // Both paths throw rather than report a busy data directory or unreadable content, so
            // the handlers below decide the exit code for either.
            return o.Autoplay ? Autoplay(o, content, output, errors) : Plain(o, content, output, errors);
        }
        catch (DataDirectoryInUseException ex)
        {
            errors.WriteLine($"furrow: {LogText.Line(ex.Message)}");
            return ExitCodes.DataDirectoryInUse;
        }
        catch (Exception ex) when (ex is SceneFileException or InvalidOperationException or IOException)
        {
            errors.WriteLine($"furrow: cannot load the game's content: {LogText.Line(ex.Message)}");
            return ExitCodes.BadContent;
        }
    }

    private static int Autoplay(Options o, string content, TextWriter output, TextWriter errors)
    {
        // Levels are numbered from 1 in the options and from 0 in the game: level 3 becomes index
        // 2. With neither option given, this is mode 0, index 0.
        IReadOnlyList<(ModeType Mode, int Index)> levels = o.All
            ? AuthoredLevels.In(content)
            : [((ModeType)(o.Mode ?? 0), (o.Level ?? 1) - 1)];
        if (levels.Count == 0)
        {
            errors.WriteLine("furrow: the gameplay scene authors no levels");
            return ExitCodes.Failure;
        }
        int won = 0;
        double played = 0, real = 0;
        var script = new System.Text.StringBuilder();
        StartupClock? clock = o.Stats ? new StartupClock() : null;
        foreach ((ModeType mode, int index) in levels)
        {
            // The pilot records its input only when exactly one level is played; otherwise its
            // Script is null.
            var pilot = new Autopilot { Script = o.WriteScript is not null && levels.Count == 1 ? script : null };
            // The time covers making the host, playing and disposing it, since it is read after
            // the using block.
            long t0 = Stopwatch.GetTimestamp();
            LevelResult r;
            using (HeadlessHost host = LevelRunner.CreateHost(content, o.DataDir))
            {
                // The first level is the cold start: the runtime, the engine and the level's first frame.
                if (clock is not null && real == 0)
                {
                    // The total is still 0 only before the first level's time is added, so later
                    // levels leave the clock alone.
                    clock.Mark("engine");
                    clock.Watch(host.Engine);
                }
                // Called when the host has started but this level has not yet run.
                EchoStartupWarnings(errors);
                r = LevelRunner.Play(host, mode, index, pilot);
            }
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            real += seconds;
            // Play time is counted in fixed frames, not measured: 3600 frames are 60 s however
            // fast they ran.
            played += r.Frames * LevelRunner.Frame;
            output.WriteLine(r.Summary);
            if (o.Stats)
            {
                // The ratio is play time over real time: 60 s played in 0.5 s gives 120x. The
                // invariant culture keeps the decimal point the same on every machine.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stats: {Autopilot.ModeName(mode)} {index + 1}: {r.Frames * LevelRunner.Frame:0.0} s of play in {seconds:0.000} s ({r.Frames * LevelRunner.Frame / seconds:0}x real time)"));
            }
            if (r.Completed)
            {
                won++;
                continue;
            }
            // A lost level without a trace has only its summary line.
            if (r.Trace.Count == 0)
                continue;
            output.WriteLine($"  last {Math.Min(TraceShown, r.Trace.Count)} trace lines:");
            foreach (string line in r.Trace.TakeLast(TraceShown))
                output.WriteLine("  " + line);
        }
        // Written after the levels have run; a failed write returns Failure even if the level was
        // won.
        if (o.WriteScript is not null)
        {
            try
            {
                File.WriteAllText(Path.GetFullPath(o.WriteScript), script.ToString());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"furrow: cannot write the input script: {ex.Message}");
                return ExitCodes.Failure;
            }
        }
        if (o.All)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{won} of {levels.Count} levels completed; {played:0.0} s of play in {real:0.00} s ({(real > 0 ? played / real : 0):0}x real time)"));
        }
        if (clock is not null)
            output.WriteLine(clock.Line());
        // One lost level is enough for a failing exit code.
        return won == levels.Count ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>The headless host keeps the game's log off the terminal (it would drown the
    /// results), but what start-up found wrong (a preferences file set aside) the player must see;
    /// the log file has it too.</summary>
    private static void EchoStartupWarnings(TextWriter errors)
    {
        // Everything above Info is shown, labelled as an error or else as a warning.
        foreach (LogEntry e in Log.Entries)
        {
            if (e.Level != LogLevel.Info)
                errors.WriteLine($"furrow: {(e.Level == LogLevel.Error ? "error" : "warning")}: {LogText.Line(e.Message)}");
        }
    }

    /// <summary>The chosen scene for a number of frames or game seconds, and nothing else.</summary>
    private static int Plain(Options o, string content, TextWriter output, TextWriter errors)
    {
        using HeadlessHost host = LevelRunner.CreateHost(content, o.DataDir);
        StartupClock? clock = o.Stats ? new StartupClock() : null;
        if (clock is not null)
        {
            clock.Mark("engine");
            clock.Watch(host.Engine);
        }
        EchoStartupWarnings(errors);
        if (o.Mode is { } mode)
        {
            // Both fields carry the same choice and are set before any scene loads, so scene code
            // can read them from its start.
            MainMenu_Manager.ModeNum = mode;
            MainMenu_Manager.CurrentMode = (ModeType)mode;
        }
        if (o.Level is { } level)
            MainMenu_Manager.LevelNum = level - 1;
        // Without a scene option the first in the build list runs. An unknown name is the caller's
        // mistake, so it returns Usage and not BadContent.
        string scene = o.Scene ?? SceneManager.BuildList[0];
        if (SceneManager.BuildIndexOf(scene) < 0)
        {
            errors.WriteLine($"furrow: there is no scene '{scene}' (scenes: {string.Join(", ", SceneManager.BuildList)})");
            return ExitCodes.Usage;
        }
        // Any other scene is loaded after the first one, so what that one sets up is there. A
        // failure of either load is thrown for Run to report as bad content.
        if (scene != SceneManager.BuildList[0] && host.LoadScene(SceneManager.BuildList[0]) is { Failed: true } boot)
            throw new InvalidOperationException(boot.Error);
        if (host.LoadScene(scene) is { Failed: true } first)
            throw new InvalidOperationException(first.Error);
        // Frames wins over Seconds. 2.5 s gives 150 frames, and rounding keeps a quotient just
        // under a whole number from losing one. With neither option the scene loads but is not
        // stepped.
        long frames = o.Frames ?? (long)Math.Round((o.Seconds ?? 0) / LevelRunner.Frame);
        long t0 = Stopwatch.GetTimestamp();
        long run = 0;
        // The game may ask to quit early, so run holds the frames really stepped and is what gets
        // reported.
        for (; run < frames && !Application.QuitRequested; run++)
            host.Step(LevelRunner.Frame);
        double real = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        // Names the scene active at the end, which may differ from the one loaded if the game
        // moved on.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {SceneManager.ActiveScene.Name} for {run} frames ({run * LevelRunner.Frame:0.0} s of play) in {real:0.00} s"));
        if (clock is not null)
            output.WriteLine(clock.Line());
        return ExitCodes.Ok;
    }
}
