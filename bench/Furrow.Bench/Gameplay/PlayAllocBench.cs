using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>
/// Bytes allocated per frame while playing level 1 with the autopilot and while idling in the menu,
/// each for a simulated minute, counting the draw list the window would build (cameras, chunks,
/// UI commands) as well as the frame itself. Ends with a guard line: every frame should allocate nothing.
/// </summary>
public static class PlayAllocBench
{
    private const int Minute = 3600;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# allocation in play (headless, fixed 1/60 s clock, frame + draw list, one thread)");
        string content = AutoplayBench.FindContent();
        // Warm-up run: JIT, pools, first-use caches.
        Level(content, Minute / 4, out _);
        Menu(content, Minute / 4);
        Stats level = Level(content, Minute, out Stats start);
        Stats menu = Menu(content, Minute);
        Report(output, "level 1 start (2 s)", start);
        Report(output, "level 1 (autopilot)", level);
        Report(output, "menu", menu);
        long worst = Math.Max(level.Bytes, menu.Bytes);
        output.WriteLine(worst == 0
            ? "guard: ok, 0 B allocated per frame in play and in the menu (the level's start aside)"
            : string.Create(CultureInfo.InvariantCulture, $"guard: FAIL, {worst} B allocated over a simulated minute of play (aim 0 B; the level's start aside)"));
    }

    private readonly record struct Stats(int Frames, long Bytes, int AllocatingFrames, long WorstFrame, int Gcs, long DrawListBytes, string Phases = "", long Driver = 0);

    private static void Report(TextWriter output, string name, Stats s) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {s.Frames,5} frames  {s.Bytes / (double)Math.Max(1, s.Frames),9:F1} B/frame (draw list {s.DrawListBytes / (double)Math.Max(1, s.Frames),7:F1})  frames allocating {s.AllocatingFrames,5}  worst frame {s.WorstFrame,8} B  gen0 GCs {s.Gcs}{(s.Driver > 0 ? string.Create(CultureInfo.InvariantCulture, $"  (autopilot's own {s.Driver / (double)Math.Max(1, s.Frames):F1} B/frame, not counted)") : "")}{(s.Phases.Length > 0 ? "\n  by phase (B; \"time\" also holds the draw list and the autopilot, which run between frames): " + s.Phases : "")}"));

    /// <summary>
    /// The level's first two seconds on the autopilot (its content comes on half a second in: walkers
    /// spawn and find their paths, the field's chunks are made) are counted apart from the minute of play after them.
    /// </summary>
    private static Stats Level(string content, int frames, out Stats start)
    {
        using HeadlessHost host = LevelRunner.CreateHost(content);
        var pilot = new Autopilot();
        LevelRunner.Start(host, ModeType.CareerMode, 0);
        // Until the autopilot takes the wheel (the level's intro): not counted.
        for (int i = 0; i < 600 && pilot.Status == AutopilotStatus.Waiting; i++)
        {
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
            RenderWorld.BuildFrame();
        }
        void Frame() => host.Step(LevelRunner.Frame);
        start = Measure(120, Frame, pilot.BeforeFrame);
        PhaseMeter meter = PhaseMeter.Install();
        Stats stats = Measure(frames, Frame, pilot.BeforeFrame);
        stats = stats with { Phases = meter.Report() };
        return stats;
    }

    /// <summary>Bytes allocated by each frame phase, from markers at the end of every phase.</summary>
    private sealed class PhaseMeter
    {
        private readonly Dictionary<string, long> _bytes = [];
        private long _last = GC.GetAllocatedBytesForCurrentThread();

        public static PhaseMeter Install()
        {
            var m = new PhaseMeter();
            foreach (string phase in FramePhases.FrameOrder)
            {
                if (phase != FramePhases.Fixed)
                    GameEngine.Current.Phases.Add(phase, () => m.Mark(phase));
            }
            foreach (string phase in FramePhases.FixedStepOrder)
                GameEngine.Current.Phases.Add(phase, () => m.Mark(phase));
            return m;
        }

        private void Mark(string phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            _bytes[phase] = _bytes.GetValueOrDefault(phase) + (now - _last);
            _last = now;
        }

        public string Report() => string.Join(", ", _bytes.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value)
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value}")));
    }

    private static Stats Menu(string content, int frames)
    {
        using HeadlessHost host = LevelRunner.CreateHost(content);
        host.LoadStartupScene();
        // The loading screen opens the menu on its own.
        host.RunUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 30);
        host.RunSeconds(1);
        // The window has drawn the menu by now: its first draw list (the scenery's chunks) is not play.
        RenderWorld.BuildFrame();
        return Measure(frames, () => host.Step(LevelRunner.Frame));
    }

    /// <summary>
    /// Runs the frame, then builds its draw list as the window would, counting both; the test driver's
    /// own allocation (the autopilot choosing the player's inputs) is counted apart.
    /// </summary>
    private static Stats Measure(int frames, Action frame, Action? driver = null)
    {
        long total = 0, worst = 0, drawList = 0, driverBytes = 0;
        int allocating = 0, gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long p = GC.GetAllocatedBytesForCurrentThread();
            driver?.Invoke();
            long a = GC.GetAllocatedBytesForCurrentThread();
            driverBytes += a - p;
            frame();
            long b = GC.GetAllocatedBytesForCurrentThread();
            RenderWorld.BuildFrame();
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            drawList += GC.GetAllocatedBytesForCurrentThread() - b;
            total += d;
            if (d > 0)
                allocating++;
            worst = Math.Max(worst, d);
        }
        return new Stats(frames, total, allocating, worst, GC.CollectionCount(0) - gcs, drawList, Driver: driverBytes);
    }
}
