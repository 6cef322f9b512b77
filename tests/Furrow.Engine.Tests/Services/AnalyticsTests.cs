/*
 * Checks the game's analytics log, which keeps progression events in memory and, once a path is
 * given, also appends them to a file as JSON lines. The log is static state, so every test runs
 * against the engine that the constructor starts through a HeadlessHost, and the class sits in the
 * "Engine statics" collection. Tests that need a file call Analytics.Use first, send events
 * through Analytics.Progression, then read the file back through ParseLine. The temporary
 * directory is removed after the host has been disposed.
 */
using System.Globalization;
using System.Text.Json;
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

[Collection("Engine statics")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public AnalyticsTests()
    {
        _host = new HeadlessHost();
    }

    private readonly HeadlessHost _host;

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Events_are_kept_in_order_in_memory()
    {
        Analytics.Progression(ProgressionStatus.Start, "MainMenu_Started");
        Analytics.Progression(ProgressionStatus.Fail, "Modern_FarmingLeve No:3 Failed");

        // The expected events are new objects, so this passes only if events compare by value.
        Assert.Equal(
            [new(ProgressionStatus.Start, "MainMenu_Started"), new(ProgressionStatus.Fail, "Modern_FarmingLeve No:3 Failed")],
            Analytics.Events);
        Assert.Null(Analytics.FilePath);

        using (new HeadlessHost())
            Assert.Empty(Analytics.Events); // a new engine starts with none

    }

    [Fact]
    public void Each_event_is_one_json_line_in_the_file()
    {
        string path = _dir.File("analytics.jsonl");
        Analytics.Use(path);
#pragma warning disable RS0030 // the stamp is wall time, so the test brackets it with wall time
        // One second of slack on each side lets a stamp written with fewer digits than DateTime
        // holds still fall in the range.
        DateTime before = DateTime.UtcNow.AddSeconds(-1);
#pragma warning restore RS0030

        Analytics.Progression(ProgressionStatus.Complete, "Traditional_FarmingLeve No:1 Completed");
        Analytics.Progression(ProgressionStatus.Start, "odd \"name\"\nwith a break");
        Analytics.Progression(ProgressionStatus.Fail, "x");

        string[] lines = File.ReadAllText(path).Split('\n');
        // Three events that each end in '\n' split into four pieces, the last one empty. The break
        // inside the second name must therefore be escaped; written raw, it would make a fifth
        // piece.
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);
        (string, string)[] parsed = [.. lines[..3].Select(ParseLine)];
        Assert.Equal(
            [("complete", "Traditional_FarmingLeve No:1 Completed"), ("start", "odd \"name\"\nwith a break"), ("fail", "x")],
            parsed);
        // Compares the raw text, because parsing would hide a change in the order of the
        // properties.
        Assert.StartsWith("{\"status\":\"complete\",\"event\":", lines[0], StringComparison.Ordinal);

        using JsonDocument doc = JsonDocument.Parse(lines[0]);
        // Without AdjustToUniversal a stamp ending in Z would parse to local time, and the range
        // check compares clock values without regard to their kind.
        DateTime utc = DateTime.Parse(doc.RootElement.GetProperty("utc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
#pragma warning disable RS0030 // see above
        Assert.InRange(utc, before, DateTime.UtcNow.AddSeconds(1));
#pragma warning restore RS0030
    }

    [Fact]
    public void A_line_cut_short_by_an_earlier_crash_does_not_spoil_the_next_one()
    {
        string path = _dir.File("analytics.jsonl");
        // The file ends in the middle of a record and has no final newline, so a plain append
        // would join the next event to the fragment.
        File.WriteAllText(path, "{\"status\":\"start\",\"event\":\"a\",\"utc\":\"2026-01-01T00:00:00.000Z\"}\n{\"status\":\"comp");
        Analytics.Use(path);

        Analytics.Progression(ProgressionStatus.Start, "b");
        Analytics.Progression(ProgressionStatus.Start, "c");

        string[] lines = File.ReadAllLines(path);
        // Counts from the end, since the fragment's own line is not valid JSON and its form is not
        // checked here.
        Assert.Equal(("start", "b"), ParseLine(lines[^2]));
        Assert.Equal(("start", "c"), ParseLine(lines[^1]));
    }

    [Fact]
    public void An_unwritable_file_warns_once_and_keeps_events_in_memory()
    {
        // The folder "missing-dir" is not created, so the file cannot be opened for writing.
        string path = Path.Combine(_dir.Path, "missing-dir", "analytics.jsonl");
        Analytics.Use(path);

        Analytics.Progression(ProgressionStatus.Start, "a");
        Analytics.Progression(ProgressionStatus.Complete, "b");

        Assert.Equal(2, Analytics.Events.Count);
        // Two events fail to reach the file but one warning is expected. Matching on the path
        // leaves unrelated warnings out of the count.
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal)));
    }

    private static (string Status, string Event) ParseLine(string line)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        return (doc.RootElement.GetProperty("status").GetString()!, doc.RootElement.GetProperty("event").GetString()!);
    }
}
