/*
 * Follows storage trouble from the preferences store to the notice drawn for the player. A
 * HeadlessHost runs the engine on a temporary directory, which is deleted during play or seeded
 * with a damaged file. Simulated time then passes, and the tests read Notices, Prefs and the log.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

/// <summary>What the player is told on screen when the stored progress is in trouble.</summary>
[Collection("Engine statics")]
public sealed class NoticesTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_save_that_fails_is_said_once_on_screen_with_the_place_and_stays_unsaved()
    {
        using var host = new HeadlessHost(null, _dir.Path);
        Prefs.SetInt("CashEarned", 100);
        host.Step();
        Prefs.Store.Flush(); // the first save must be on disk before its folder goes
        Assert.Empty(Notices.All);
        Assert.False(Prefs.Store.Unsaved);

        // With its folder gone the store cannot write, so both values set below fail to save, yet
        // one notice is expected.
        Directory.Delete(_dir.Path, recursive: true);
        Prefs.SetInt("CashEarned", 600);
        host.Step();
        Prefs.SetInt("CashEarned", 1100);
        Prefs.Store.Flush(); // saves run on a worker: wait for its outcome, as real time would
        host.RunSeconds(1);

        Notice said = Assert.Single(Notices.All);
        Assert.Contains("cannot be saved", said.Text);
        Assert.Contains(_dir.Path, said.Text);
        Assert.True(Prefs.Store.Unsaved);
        var frame = new List<UiCommand>();
        Notices.Emit(frame, 1280, 720);
        // Looks at the draw commands too, since a notice could be listed without being drawn.
        Assert.Contains(frame, c => c.Kind == UiCommandKind.Text && c.Text == said.Text);

        Directory.CreateDirectory(_dir.Path);
        Prefs.SetInt("CashEarned", 1600);
        Prefs.Store.Flush();
        Assert.False(Prefs.Store.Unsaved);
        // Eleven simulated seconds outlast the time a notice stays visible.
        host.RunSeconds(11);
        Assert.Empty(Notices.Visible());
    }

    [Fact]
    public void A_preferences_file_with_a_bad_value_is_reported_on_screen_once()
    {
        // Only CashEarned has a bad value, so DiamondsEarned must still load as 5.
        File.WriteAllText(Path.Combine(_dir.Path, PreferencesStore.FileName), "{\"DiamondsEarned\": 5, \"CashEarned\": true}");
        using var host = new HeadlessHost(null, _dir.Path);
        host.RunSeconds(0.5);
        Assert.Equal(5, Prefs.GetInt("DiamondsEarned"));
        Notice said = Assert.Single(Notices.All);
        Assert.Contains(".corrupt-", said.Text);
        Assert.True(Log.Contains(LogLevel.Warning, ".corrupt-"));
    }
}
