/*
 * Plays the authored levels with an Autopilot and reports how much faster than real time they run
 * and what they allocate. Run goes through all levels once unmeasured, then plays each one Runs
 * times. Every Play call builds its own host and pilot, so runs share no level state. FindContent
 * also serves other benchmarks that need the content folder.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>
/// Headless autoplay of every authored level: simulated seconds per real second (the load of the
/// scene left out) and the bytes allocated per simulated frame, on this thread.
/// </summary>
public static class AutoplayBench
{
    /// <summary>
    /// Must be at least 1, since the report reads the last result; an odd count gives a true middle
    /// value.
    /// </summary>
    private const int Runs = 3;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# autoplay (headless, fixed 1/60 s clock, one thread)");
        string content = FindContent();
        IReadOnlyList<(ModeType Mode, int Index)> levels = AuthoredLevels.In(content);
        // Warm-up: JIT and pools.
        foreach ((ModeType mode, int index) in levels)
            Play(content, mode, index);
        foreach ((ModeType mode, int index) in levels)
        {
            var speeds = new double[Runs];
            double bytes = 0;
            LevelResult? last = null;
            for (int i = 0; i < Runs; i++)
            {
                (LevelResult r, double speed, double perFrame) = Play(content, mode, index);
                speeds[i] = speed;
                bytes += perFrame;
                last = r;
            }
            Array.Sort(speeds);
            // Outcome and length come from the last run, while speed is the median and bytes per
            // frame the mean over all runs.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{last!.Name,-16} {(last.Completed ? "won" : "lost"),-4} {last.Frames * LevelRunner.Frame,7:F1} s of play  median {speeds[Runs / 2],7:F0}x real time (min {speeds[0]:F0}x)  alloc/frame {bytes / Runs,8:F0} B"));
        }
    }

    private static (LevelResult Result, double Speed, double BytesPerFrame) Play(string content, ModeType mode, int index)
    {
        using HeadlessHost host = LevelRunner.CreateHost(content);
        var pilot = new Autopilot();
        long frames = 0;
        long t0 = 0, a0 = 0;
        // The callback resets both counters once the scene is loaded, which leaves host creation
        // and loading out of the figures.
        LevelResult r = LevelRunner.Play(host, mode, index, pilot, _ =>
        {
            t0 = Stopwatch.GetTimestamp();
            a0 = GC.GetAllocatedBytesForCurrentThread();
        });
        double real = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        frames = r.Frames;
        // Simulated time over real time: 3,600 frames of 1/60 s played in 0.5 s give 120x. The
        // floors avoid dividing by zero for an immeasurably short or frameless run.
        return (r, frames * LevelRunner.Frame / Math.Max(real, 1e-9), allocated / (double)Math.Max(1, frames));
    }

    /// <summary>
    /// Climbs from the program's folder to the first parent that holds Furrow.slnx, so it works
    /// from any build output depth inside the repository. It throws once it passes the root.
    /// </summary>
    internal static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
                return Path.Combine(dir, "content");
        }
        throw new DirectoryNotFoundException("cannot find the repository's content folder");
    }
}
