/*
 * Exercises the preferences store as a running engine uses it, with commits done by a background
 * writer. Each test starts a HeadlessHost on a temporary directory and hooks
 * Prefs.Store.BeforeCommit to delay the commit or make it fail. Values are set through Prefs and
 * then checked by opening the same directory again with PreferencesStore.OpenIn. Flush, OpenIn and
 * the end of the host all wait for pending writes, so a gate that blocks the writer must be opened
 * before them or they wait for its timeout.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

/// <summary>The engine's store writes off the frame: a frame never waits for the disk, and nothing is lost or reordered.</summary>
[Collection("Engine statics")]
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class SimulatedCrash : Exception
    {
        public SimulatedCrash()
            : base("simulated crash")
        {
        }
    }

    [Fact]
    public void A_frame_hands_its_writes_over_and_the_newest_values_reach_the_disk()
    {
        // Starts closed, so the writer stops before its commit. The ten-second limit on the wait
        // keeps a broken test from hanging.
        using var gate = new ManualResetEventSlim(false);
        using (var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false }))
        {
            // The disk is held up: the frame's saves must still return at once.
            Prefs.Store.BeforeCommit = () => gate.Wait(TimeSpan.FromSeconds(10));
            for (int i = 1; i <= 50; i++)
                Prefs.SetInt("CashEarned", i);
            Prefs.SetInt("UnlockLevel1", 1);
            // Reads come from memory, so the newest value is visible while the file does not yet
            // exist.
            Assert.Equal(50, Prefs.GetInt("CashEarned"));
            Assert.False(File.Exists(_dir.File(PreferencesStore.FileName)));
            gate.Set();
            host.Step();
        }
        // The engine's end waits for the writer, before it lets go of the directory.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.tmp-*"));
        var reopened = PreferencesStore.OpenIn(_dir.Path);
        Assert.Equal(50, reopened.GetInt("CashEarned"));
        Assert.Equal(1, reopened.GetInt("UnlockLevel1"));
    }

    [Fact]
    public void Opening_the_file_again_waits_for_the_writes_in_flight()
    {
        using var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false });
        using var started = new ManualResetEventSlim(false);
        // Nothing sets this event, so its wait simply holds each commit for 300 ms.
        using var never = new ManualResetEventSlim(false);
        Prefs.Store.BeforeCommit = () =>
        {
            started.Set();
            never.Wait(TimeSpan.FromMilliseconds(300));
        };
        Prefs.SetInt("CashEarned", 77);
        // Makes sure the writer is already inside the commit. Opening the file earlier might not
        // meet a write in flight, and the test would prove nothing.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(77, PreferencesStore.OpenIn(_dir.Path).GetInt("CashEarned"));
    }

    [Fact]
    public void A_failed_write_is_said_on_the_game_thread_and_the_next_change_saves_everything()
    {
        using var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false });
        Prefs.Store.BeforeCommit = () => throw new SimulatedCrash();
        Prefs.SetInt("CashEarned", 5);
        // Waits for the failing write, whose error must be in the log by the time this returns.
        Prefs.Store.Flush();
        Assert.True(Log.Contains(LogLevel.Error, "cannot save preferences"));
        Assert.Equal(5, Prefs.GetInt("CashEarned"));

        Prefs.Store.BeforeCommit = null;
        Prefs.SetInt("CashEarned", 5); // the same value: still unsaved, so it is written
        Prefs.Store.Flush();
        Assert.Equal(5, PreferencesStore.OpenIn(_dir.Path).GetInt("CashEarned"));
    }
    [Fact]
    public void Saves_made_while_the_disk_is_busy_allocate_nothing_on_the_game_thread_and_the_newest_wins()
    {
        using var host = new HeadlessHost(new EngineSetup { DataDirectory = _dir.Path, EchoLog = false });
        using var gate = new ManualResetEventSlim(true);
        Prefs.Store.BeforeCommit = () => gate.Wait(TimeSpan.FromSeconds(10));
        // A coin, then two more while the first is still being written.
        void Burst(int from)
        {
            // With the gate closed the first write is held, so the two later values pile up behind
            // it.
            gate.Reset();
            for (int i = from; i < from + 3; i++)
                Prefs.SetInt("CashEarned", i);
        }
        // A warm-up round, so that one-time allocations are made before the measurement starts.
        Burst(1);
        gate.Set();
        Prefs.Store.Flush();

        // Counts this thread alone, so what the writer allocates does not show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(10);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        gate.Set();
        Prefs.Store.Flush();

        Assert.Equal(0, made);
        // Burst(10) sets 10, 11 and 12, and the last must be the one on disk.
        Assert.Equal(12, PreferencesStore.OpenIn(_dir.Path).GetInt("CashEarned"));
    }
}
