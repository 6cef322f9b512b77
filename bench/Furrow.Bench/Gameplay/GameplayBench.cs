/*
 * Measures the shipped content in stages: parsing its JSON, the first load of the gameplay scene,
 * repeated loads, and single frames of play. The stages after parsing share one host, so their
 * order matters: the cold load must come before the repeated ones, and the frames run in the scene
 * the last load left behind.
 */
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>Loading the shipped gameplay scene, and a frame of level one in play, without a window.</summary>
public static class GameplayBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# gameplay");
        string content = FindContent();
        // Every start reads these: the scene files, the prefabs and the sequences.
        (string Name, string Text)[] files = [.. Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(content, f), File.ReadAllText(f)))];
        long chars = files.Sum(f => (long)f.Text.Length);
        BenchReport.Measure(output, FormattableString.Invariant($"parse the content's JSON ({files.Length} files, {chars / 1024} KB)"), 20, () =>
        {
            foreach ((string name, string text) in files)
                JsonText.Parse(text, name);
        });
        using var host = new HeadlessHost(content, null, 12345, new GameModule());
        host.LoadScene("Startup");
        // Timed by hand because BenchReport.Measure runs its work once before timing, which would
        // use up the cold load.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.LoadScene("GamePlay");
        output.WriteLine(FormattableString.Invariant($"{"first load of the gameplay scene (cold: parse, prefabs, JIT)",-52} {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds,9:F1} ms"));
        BenchReport.Measure(output, "load the gameplay scene (level 1 set up)", 10, () => host.LoadScene("GamePlay"));
        // Five simulated seconds let the freshly loaded level settle before its frames are timed.
        host.RunSeconds(5);
        BenchReport.Measure(output, "headless frame of level 1 (physics, HUD, timer)", 300, () => host.Step(1.0 / 60.0), "us");
    }

    /// <summary>
    /// Finds the folder by climbing to the parent that holds Furrow.slnx; throws if none does.
    /// </summary>
    private static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
                return Path.Combine(dir, "content");
        }
        throw new DirectoryNotFoundException("cannot find the repository's content folder");
    }
}
