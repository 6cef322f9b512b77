/*
 * Compares two PreferencesStore instances, one saving on the calling thread and one with
 * Background set, by timing the same six writes on each for 40 rounds. Frame does the writes and
 * returns their milliseconds; Report sorts the results and prints median and maximum. Each store
 * has its own folder under a temp root that is removed at the end. There is no warm-up, so
 * first-use cost can show in the maximum.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Services;

namespace Furrow.Bench.Core;

/// <summary>
/// A level's end saves a handful of values in one frame: how long that frame waits for the disk when
/// every save flushes on the game thread, against the engine's store that hands them to a worker.
/// </summary>
public static class PrefsBench
{
    private const int Frames = 40;
    private static readonly string[] s_keys = ["CashEarned", "DiamondsEarned", "UnlockLevel2", "Level1Stars", "LevelsPlayed", "TotalTime"];

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# preferences: one frame saving 6 values (real files, flushed to disk)");
        string root = Path.Combine(Path.GetTempPath(), "furrow-prefsbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        try
        {
            // Alternating, so both see the same disk.
            var onFrame = new double[Frames];
            var offFrame = new double[Frames];
            var offDone = new double[Frames];
            var sync = PreferencesStore.OpenIn(Path.Combine(root, "sync").Also(Directory.CreateDirectory));
            var background = PreferencesStore.OpenIn(Path.Combine(root, "bg").Also(Directory.CreateDirectory));
            background.Background = true;
            for (int f = 0; f < Frames; f++)
            {
                onFrame[f] = Frame(sync, f);
                // Started before the writes, so the "until on disk" figure contains the frame's
                // share as well as the wait in Flush.
                long t0 = Stopwatch.GetTimestamp();
                offFrame[f] = Frame(background, f);
                // Waiting here also keeps leftover background writes from competing with the next
                // round's synchronous saves.
                background.Flush();
                offDone[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Report(output, "saves on the frame (before)", onFrame);
            Report(output, "saves off the frame (after): frame", offFrame);
            Report(output, "saves off the frame (after): until on disk", offDone);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Frame(PreferencesStore store, int f)
    {
        long t0 = Stopwatch.GetTimestamp();
        foreach (string key in s_keys)
            store.SetInt(key, f + key.Length);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Report(TextWriter output, string name, double[] ms)
    {
        // Sorts a copy, leaving the caller's array in round order.
        double[] sorted = [.. ms];
        Array.Sort(sorted);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-44} median {sorted[sorted.Length / 2],8:F3} ms  max {sorted[^1],8:F3} ms"));
    }

    /// <summary>
    /// Runs the action on the path and returns the path, because Directory.CreateDirectory returns
    /// a DirectoryInfo while OpenIn is given the path.
    /// </summary>
    private static string Also(this string path, Func<string, DirectoryInfo> act)
    {
        act(path);
        return path;
    }
}
