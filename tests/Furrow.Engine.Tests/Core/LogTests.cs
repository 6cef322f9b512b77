/*
 * Runs a headless host over a temporary directory, logs at three levels, then checks the entries
 * held in memory and the text written to disk. The entries are read while the host lives, the file
 * after the using block has ended it.
 */
namespace Furrow.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class LogTests
{
    [Fact]
    public void A_host_with_a_data_directory_logs_to_a_file_there_and_keeps_entries_for_tests()
    {
        // A fresh GUID gives each run its own directory, so the recursive delete at the end
        // removes nothing else.
        string dir = Path.Combine(Path.GetTempPath(), "furrow-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(null, dir))
            {
                Log.Info("tractor started");
                Log.Warning("low fuel");
                Log.Error("engine stalled");
                Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], Log.Entries.Select(e => e.Level));
                Assert.True(Log.Contains(LogLevel.Warning, "fuel"));
            }
            string text = File.ReadAllText(Path.Combine(dir, HeadlessHost.LogFileName));
            Assert.Contains("tractor started", text, StringComparison.Ordinal);
            Assert.Contains("warning: low fuel", text, StringComparison.Ordinal);
            Assert.Contains("error: engine stalled", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
