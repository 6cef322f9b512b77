using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>
/// Bytes allocated per frame while playing levels with the autopilot and while idling in the menu,
/// each for a simulated minute, counting the draw list the window would build (cameras, chunks,
/// UI commands) as well as the frame itself. Ends with a guard line: every frame of play should allocate nothing.
/// </summary>
public static class PlayAllocBench
{
    private const int Minute = 3600;

    /// <summary>Level 1, and a busier one: a truck run across the enlarged world among the traffic.</summary>
    private static readonly (string Name, ModeType Mode, int Index)[] s_levels =
    [
        ("level 1", ModeType.CareerMode, 0),
        ("modern 10", ModeType.CareerMode, 9),
    ];

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# allocation in play (headless, fixed 1/60 s clock, frame + draw list, one thread)");
        string content = AutoplayBench.FindContent();
        // Warm-up: the same runs once through (JIT, pools, first-use caches), so the measured ones see
        // what a player meets on the second visit, not what the process meets once.
        foreach ((_, ModeType mode, int index) in s_levels)
            Level(content, mode, index, Minute, out _);
        Menu(content, Minute / 4);
        var plays = new List<(string Name, Stats Stats)>();
        foreach ((string name, ModeType mode, int index) in s_levels)
        {
            Stats level = Level(content, mode, index, Minute, out Stats start);
            Report(output, name + " start (2 s)", start);
            Report(output, name + " (autopilot)", level);
            plays.Add((name, level));
        }
        Stats menu = Menu(content, Minute);
        Report(output, "menu", menu);
        plays.Add(("menu", menu));
        output.WriteLine(Guard(plays));
    }

    /// <summary>One line that says whether play allocated, and if so where (by frame phase, over every run).</summary>
    private static string Guard(List<(string Name, Stats Stats)> plays)
    {
        long bytes = plays.Sum(p => p.Stats.Bytes);
        int frames = plays.Sum(p => p.Stats.Frames), allocating = plays.Sum(p => p.Stats.AllocatingFrames);
        if (bytes == 0)
            return string.Create(CultureInfo.InvariantCulture, $"alloc guard: PASS 0 B/frame over {frames} frames ({string.Join(", ", plays.Select(p => p.Name))}; the levels' first 2 s aside)");
        var sources = new Dictionary<string, long>();
        foreach ((string name, Stats s) in plays)
        {
            foreach ((string phase, long b) in s.Phases)
                sources[name + " " + phase] = sources.GetValueOrDefault(name + " " + phase) + b;
        }
        string top = string.Join(", ", sources.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value).Take(6)
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value} B")));
        return string.Create(CultureInfo.InvariantCulture,
            $"alloc guard: FAIL {bytes / (double)frames:F2} B/frame over {frames} frames ({bytes} B in {allocating} frames; aim 0; the levels' first 2 s aside); top sources: {top}");
    }

    private readonly record struct Stats(int Frames, long Bytes, int AllocatingFrames, long WorstFrame, int Gen0, int Gen1, int Gen2, long DrawListBytes, long Driver, IReadOnlyList<(string Phase, long Bytes)> Phases);

    private static void Report(TextWriter output, string name, Stats s)
    {
        double per = Math.Max(1, s.Frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-24} {s.Frames,5} frames  {s.Bytes / per,9:F1} B/frame (draw list {s.DrawListBytes / per,7:F1})  frames allocating {s.AllocatingFrames,5}  worst frame {s.WorstFrame,8} B  GCs {s.Gen0}/{s.Gen1}/{s.Gen2} (gen 0/1/2)  (autopilot's own {s.Driver / per:F1} B/frame, not counted)"));
        if (s.Phases.Any(p => p.Bytes > 0))
        {
            output.WriteLine("  by phase (B): " + string.Join(", ", s.Phases.Where(p => p.Bytes > 0).OrderByDescending(p => p.Bytes)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Phase} {p.Bytes}"))));
        }
    }

    /// <summary>
    /// A level's first two seconds on the autopilot (its content comes on half a second in: walkers
    /// spawn and find their paths, the field's chunks are made) are counted apart from the minute of play after them.
    /// </summary>
    private static Stats Level(string content, ModeType mode, int index, int frames, out Stats start)
    {
        using HeadlessHost host = LevelRunner.CreateHost(content);
        var pilot = new Autopilot();
        LevelRunner.Start(host, mode, index);
        // Until the autopilot takes the wheel (the level's intro): not counted.
        for (int i = 0; i < 600 && pilot.Status == AutopilotStatus.Waiting; i++)
        {
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
            RenderWorld.BuildFrame();
        }
        var meter = PhaseMeter.Install();
        void Frame() => host.Step(LevelRunner.Frame);
        start = Measure(120, Frame, meter, pilot.BeforeFrame);
        return Measure(frames, Frame, meter, pilot.BeforeFrame);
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
        return Measure(frames, () => host.Step(LevelRunner.Frame), PhaseMeter.Install());
    }

    /// <summary>Bytes allocated by each frame phase, from markers at the end of every phase, plus the draw list.</summary>
    private sealed class PhaseMeter
    {
        private readonly Dictionary<string, long> _bytes = [];
        private long _last;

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
            foreach (string phase in FramePhases.FrameOrder.Concat(FramePhases.FixedStepOrder).Append("draw list"))
                m._bytes[phase] = 0;
            return m;
        }

        /// <summary>What ran between here and the next mark belongs to no phase (the test driver).</summary>
        public void Skip() => _last = GC.GetAllocatedBytesForCurrentThread();

        public void Mark(string phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            _bytes[phase] += now - _last;
            _last = now;
        }

        /// <summary>The phases' bytes since the last call, and zero again.</summary>
        public List<(string, long)> Take()
        {
            var list = _bytes.Select(kv => (kv.Key, kv.Value)).ToList();
            foreach (string k in _bytes.Keys.ToList())
                _bytes[k] = 0;
            return list;
        }
    }

    /// <summary>
    /// Runs the frame, then builds its draw list as the window would, counting both; the test driver's
    /// own allocation (the autopilot choosing the player's inputs) is counted apart.
    /// </summary>
    private static Stats Measure(int frames, Action frame, PhaseMeter meter, Action? driver = null)
    {
        long total = 0, worst = 0, drawList = 0, driverBytes = 0;
        int allocating = 0, gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        meter.Take();
        for (int i = 0; i < frames; i++)
        {
            long p = GC.GetAllocatedBytesForCurrentThread();
            driver?.Invoke();
            long a = GC.GetAllocatedBytesForCurrentThread();
            driverBytes += a - p;
            meter.Skip();
            frame();
            long b = GC.GetAllocatedBytesForCurrentThread();
            RenderWorld.BuildFrame();
            meter.Mark("draw list");
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            drawList += GC.GetAllocatedBytesForCurrentThread() - b;
            total += d;
            if (d > 0)
                allocating++;
            worst = Math.Max(worst, d);
        }
        return new Stats(frames, total, allocating, worst, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            drawList, driverBytes, meter.Take());
    }
}
