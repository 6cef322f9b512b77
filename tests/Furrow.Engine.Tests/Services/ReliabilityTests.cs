/*
 * Puts the log, the data directory lock and the preferences store through failures, and checks
 * that they degrade with a warning or a clear exception. Most tests start a HeadlessHost on the
 * temp directory, which opens the log file, takes the lock and loads preferences there. Others
 * open a PreferencesStore directly with FakeFiles, which scripts what the file system reports. Log
 * and Prefs are static, hence the shared collection.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

/// <summary>Faults from outside the game (a full disk, hostile text, a second copy) that must not stop it.</summary>
[Collection("Engine statics")]
public sealed class ReliabilityTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_and_the_game_goes_on()
    {
        // Linux's always-full device: every write fails with "no space left".
        if (!File.Exists("/dev/full"))
            return;
        using var host = new HeadlessHost(new EngineSetup { EchoLog = false });
        Log.OpenFile("/dev/full");

        // Several writes follow the failure, yet the count below allows a single report: the log
        // must drop the file after the first error and not complain per line.
        for (int i = 0; i < 5; i++)
            Log.Warning($"line {i}");
        Log.CloseFile();
        // A second close, with no file left open, must do nothing.
        Log.CloseFile();

        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("log file cannot be written", StringComparison.Ordinal)));
        // The last line is still among the entries in memory, so losing the file does not stop
        // logging.
        Assert.True(Log.Contains(LogLevel.Warning, "line 4"));
    }

    [Theory]
    [InlineData("Tractor{lone}.Start", "Tractor\\ud800.Start")]
    [InlineData("type \u001b[2J name", "type \\u001b[2J name")]
    [InlineData("bell\u0007 and \r return", "bell\\u0007 and \\u000d return")]
    [InlineData("kept: \ud83d\ude9c tractor, tab\tand\nline", "kept: \ud83d\ude9c tractor, tab\tand\nline")]
    public void Logged_text_reaches_the_file_escaped(string message, string expected)
    {
        // The host is disposed at the end of this statement, before the log file is read back.
        using (var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false }))
            Log.Error(message.Replace("{lone}", "\ud800", StringComparison.Ordinal)); // a lone surrogate does not survive test discovery

        string text = File.ReadAllText(_dir.File(LogModule.FileName));
        Assert.Contains("error: " + expected, text, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', text);
    }

    [Fact]
    public void A_second_copy_on_one_data_directory_is_refused_until_the_first_ends()
    {
        using (var first = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false }))
        {
            Assert.True(DataDirectory.HoldsLock(_dir.Path));
            // The lock is refused even to the process that already holds it, which lets one
            // process play both copies here.
            var ex = Assert.Throws<DataDirectoryInUseException>(() => DataDirectory.Lock(_dir.Path));
            Assert.Contains(_dir.Path, ex.Message, StringComparison.Ordinal);
        }
        Assert.False(DataDirectory.HoldsLock(_dir.Path));
        using IDisposable again = DataDirectory.Lock(_dir.Path);
        Assert.True(DataDirectory.HoldsLock(_dir.Path));
    }

    [Fact]
    public void A_data_directory_that_cannot_take_the_lock_file_is_used_unlocked_with_a_warning()
    {
        // A directory that already bears the lock file's name makes it impossible to open a file
        // there, on any platform and without changing permissions.
        Directory.CreateDirectory(_dir.File(DataDirectory.LockFileName));

        using var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false });
        Prefs.SetInt("CashEarned", 10);

        Assert.True(Log.Contains(LogLevel.Warning, "cannot lock the data directory"));
        Assert.False(DataDirectory.HoldsLock(_dir.Path));
        // Reads through a separate store, to show that the unlocked host still saved to disk.
        Assert.Equal(10, PreferencesStore.OpenIn(_dir.Path).GetInt("CashEarned"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stale_temp_files_are_swept_only_under_the_lock(bool locked)
    {
        string stale = _dir.File("prefs.json.tmp-0123456789abcdef");
        File.WriteAllText(stale, "{ \"CashEarned\": 1500 }");
        // Without the lock another running copy might own the temp file, so the store has to leave
        // it alone.
        IDisposable? held = locked ? DataDirectory.Lock(_dir.Path) : null;
        try
        {
            PreferencesStore.OpenIn(_dir.Path).SetInt("CashEarned", 1000);
        }
        finally
        {
            held?.Dispose();
        }

        // With locked true the file must be gone; with false it must still exist.
        Assert.Equal(!locked, File.Exists(stale));
    }

    [Fact]
    public void A_failed_directory_sync_is_retried_on_the_next_save()
    {
        // The first save syncs and gets false, the second syncs again and gets true, and the third
        // has nothing left to do. That makes two entries in Synced for three calls.
        var files = new FakeFiles { SyncResults = new Queue<bool>([false, true]) };
        var store = PreferencesStore.OpenIn(_dir.Path, files);

        store.SetInt("CashEarned", 100);
        // The same value again: nothing changed, but the last rename is not yet durable.
        store.SetInt("CashEarned", 100);
        store.SetInt("CashEarned", 100);

        Assert.Equal([_dir.Path, _dir.Path], files.Synced);
    }

    [Theory]
    [InlineData(PathKind.Other)]
    [InlineData(PathKind.Directory)]
    public void A_preferences_path_that_is_not_a_regular_file_is_set_aside_unopened(PathKind kind)
    {
        // This host has no data directory; it is here for the log, while the store is opened
        // separately on _dir.
        using var host = new HeadlessHost(new EngineSetup { EchoLog = false });
        // The file is in fact regular and readable. FakeFiles merely claims otherwise, so reading
        // 0 below instead of 5 proves that the content was not used.
        File.WriteAllText(_dir.File("prefs.json"), "{ \"CashEarned\": 5 }");
        var files = new FakeFiles { Kind = kind };

        var store = PreferencesStore.OpenIn(_dir.Path, files);

        Assert.Equal(0, store.GetInt("CashEarned"));
        Assert.True(Log.Contains(LogLevel.Warning, "is not a regular file; moved it to"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Start_up_warnings_about_the_preferences_file_reach_the_log_file()
    {
        // Written before the host starts, so the warning arises during start-up. It reaches the
        // file only if the log file is opened in time or earlier entries are carried over.
        File.WriteAllText(_dir.File("prefs.json"), "{ not json");
        using (var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false }))
            Assert.True(Log.Contains(LogLevel.Warning, "preferences file"));

        Assert.Contains("warning: preferences file", File.ReadAllText(_dir.File(LogModule.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands in for the host's file system: it can lie about the kind of a path, and it records
    /// directory syncs without doing them.
    /// </summary>
    private sealed class FakeFiles : IHostFiles
    {
        /// <summary>
        /// Null means no override, so KindOf asks the managed implementation.
        /// </summary>
        public PathKind? Kind { get; init; }

        public Queue<bool> SyncResults { get; init; } = new();

        public List<string> Synced { get; } = [];

        public PathKind KindOf(string path) => Kind ?? IHostFiles.Managed.KindOf(path);

        public bool SyncDirectory(string directory)
        {
            Synced.Add(directory);
            // An empty queue counts as success, so tests that do not care about syncing need not
            // fill it.
            return SyncResults.Count == 0 || SyncResults.Dequeue();
        }
    }
}
