/*
 * Runs an action once untimed, then the given number of times, and prints one line of sorted
 * timings with the mean bytes allocated per run. Only allocation on the calling thread is counted.
 */
using System.Diagnostics;
using System.Globalization;

namespace Furrow.Bench;

/// <summary>Times a piece of work over repeated runs and reports median, spread and allocations.</summary>
public static class BenchReport
{
    /// <summary>
    /// Needs at least one run. Only the unit "us" rescales the figures; any other text is printed
    /// as a label beside milliseconds.
    /// </summary>
    public static void Measure(TextWriter output, string name, int runs, Action work, string unit = "ms")
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(work);
        work(); // warm-up: JIT and pools
        var times = new double[runs];
        long allocated = 0;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        double scale = unit == "us" ? 1000.0 : 1.0;
        // With an even count the median is the upper middle value: 200 runs give times[100]. Bytes
        // per run are rounded down.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-52} median {times[runs / 2] * scale,9:F3} {unit}  min {times[0] * scale,9:F3}  max {times[^1] * scale,9:F3}  alloc/run {allocated / runs,8} B"));
    }
}
