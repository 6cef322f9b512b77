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
        Level(content, Minute / 4);
        Menu(content, Minute / 4);
        Stats level = Level(content, Minute);
        Stats menu = Menu(content, Minute);
        Report(output, "level 1 (autopilot)", level);
        Report(output, "menu", menu);
        long worst = Math.Max(level.Bytes, menu.Bytes);
        output.WriteLine(worst == 0
            ? "guard: ok, 0 B allocated per frame in play and in the menu"
            : string.Create(CultureInfo.InvariantCulture, $"guard: FAIL, {worst} B allocated over a simulated minute (aim 0 B)"));
    }

    private readonly record struct Stats(int Frames, long Bytes, int AllocatingFrames, long WorstFrame, int Gcs, long DrawListBytes);

    private static void Report(TextWriter output, string name, Stats s) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {s.Frames,5} frames  {s.Bytes / (double)Math.Max(1, s.Frames),9:F1} B/frame (draw list {s.DrawListBytes / (double)Math.Max(1, s.Frames),7:F1})  frames allocating {s.AllocatingFrames,5}  worst frame {s.WorstFrame,8} B  gen0 GCs {s.Gcs}"));

    private static Stats Level(string content, int frames)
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
        return Measure(frames, () =>
        {
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
        });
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

    /// <summary>Runs the frame, then builds its draw list as the window would, counting both.</summary>
    private static Stats Measure(int frames, Action frame)
    {
        long total = 0, worst = 0, drawList = 0;
        int allocating = 0, gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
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
        return new Stats(frames, total, allocating, worst, GC.CollectionCount(0) - gcs, drawList);
    }
}
