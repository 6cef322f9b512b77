/*
 * Checks that the preferences store survives damaged files, values the game rejects, failing
 * writes and unusable keys. Most tests put bytes at PrefsPath and construct a PreferencesStore
 * with a fixed clock, whose constructor loads the file and moves or copies bad content to a
 * ".corrupt-" name. They then compare that copy, the values in memory and a second store opened on
 * the same directory. No engine is started here, so the constructor resets the shared log itself.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

// These read the shared log, so they stay out of the parallel crowd.
[Collection("Engine statics")]
public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the name of the aside copy predictable: this instant gives the suffix
    /// 20261223T081500Z.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc);
    private readonly TempDirectory _dir = new();

    public PreferencesRecoveryTests()
    {
        Log.EchoToConsole = false;
        Log.Reset();
    }

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Counts the entries that mention this test's own directory, so unrelated messages do not
    /// change the result.
    /// </summary>
    private int Count(LogLevel level) =>
        Log.Entries.Count(e => e.Level == level && e.Message.Contains(_dir.Path, StringComparison.Ordinal));

    /// <summary>
    /// Holds raw bytes rather than strings, because some rows are not valid text. The two int32
    /// rows lie one step outside the range, at 2147483648 and -2147483649. The surrogate row is
    /// plain ASCII in the file, and its fault appears when the escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "not JSON", "CashEarned=100"u8.ToArray() },
        { "empty file", [] },
        { "cut short", "{\"CashEarned\": 10"u8.ToArray() },
        { "string value", "{\"CashEarned\": \"100\"}"u8.ToArray() },
        { "fraction", "{\"CashEarned\": 1.5}"u8.ToArray() },
        { "above int32", "{\"CashEarned\": 2147483648}"u8.ToArray() },
        { "below int32", "{\"CashEarned\": -2147483649}"u8.ToArray() },
        { "boolean and null", "{\"Is_Music_Mute\": true, \"x\": null}"u8.ToArray() },
        { "nested object", "{\"a\": {\"b\": 1}}"u8.ToArray() },
        { "array", "[1, 2, 3]"u8.ToArray() },
        { "bare number", "5"u8.ToArray() },
        { "text after object", "{\"a\": 1} {\"a\": 2}"u8.ToArray() },
        { "lone surrogate key", "{\"x\\uD800\": 1}"u8.ToArray() },
        { "invalid UTF-8 key", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x00, 0x7B, 0x22] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_once_and_the_store_starts_fresh(string kind, byte[] content)
    {
        // The label just tells the rows apart in the test report; the discard marks it as used.
        _ = kind;
        File.WriteAllBytes(PrefsPath, content);

        var store = new PreferencesStore(PrefsPath, () => Stamp);

        string aside = PrefsPath + ".corrupt-20261223T081500Z";
        Assert.False(store.HasKey("CashEarned"));
        Assert.Equal(0, store.GetInt("CashEarned"));
        Assert.True(File.Exists(aside));
        // The aside copy must match byte for byte, so that nothing the player had is lost by the
        // reset.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(1, Count(LogLevel.Warning));
        Assert.True(Log.Contains(LogLevel.Warning, aside));
        Assert.Equal(0, Count(LogLevel.Error));

        // The store works normally from there, and the aside copy is left alone.
        store.SetInt("CashEarned", 5);
        // A second store reads the directory, which proves that the value reached the disk and
        // that the new file loads without another warning.
        Assert.Equal(5, PreferencesStore.OpenIn(_dir.Path).GetInt("CashEarned"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, Count(LogLevel.Warning));
    }

    [Fact]
    public void One_bad_value_resets_only_its_own_key_and_the_rest_is_kept_and_written_back()
    {
        byte[] content = "{\"DiamondsEarned\": 5, \"CashEarned\": \"lots\", \"UnlockLevel0\": 3, \"x\": 1.5}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, content);

        var store = new PreferencesStore(PrefsPath, () => Stamp);

        string aside = PrefsPath + ".corrupt-20261223T081500Z";
        Assert.Equal(5, store.GetInt("DiamondsEarned"));
        Assert.Equal(3, store.GetInt("UnlockLevel0"));
        // A string and a fraction are both bad values, so these two keys go while the two whole
        // numbers stay.
        Assert.False(store.HasKey("CashEarned") || store.HasKey("x"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(5, PreferencesStore.OpenIn(_dir.Path).GetInt("DiamondsEarned")); // the next start has them too
        Assert.Equal(1, Count(LogLevel.Warning));
        Assert.Contains(aside, store.LoadNotice);
    }

    [Fact]
    public void Values_the_game_rejects_are_reset_with_the_file_kept_aside_once()
    {
        byte[] content = "{\"CashEarned\": -300, \"DiamondsEarned\": 5}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, content);
        var store = new PreferencesStore(PrefsPath, () => Stamp);
        // -300 is a valid integer, so loading accepts it; only the game's own rule below finds it
        // wrong.
        Assert.Null(store.LoadNotice);

        // Reject removes each entry the predicate matches and returns how many it removed, here
        // the one negative value.
        Assert.Equal(1, store.Reject((key, value) => value < 0));

        Assert.False(store.HasKey("CashEarned"));
        Assert.Equal(5, store.GetInt("DiamondsEarned"));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt-20261223T081500Z"));
        Assert.Equal(5, PreferencesStore.OpenIn(_dir.Path).GetInt("DiamondsEarned"));
        Assert.NotNull(store.LoadNotice);
        // Nothing negative is left, so the second pass removes nothing and must not make another
        // copy or warning.
        Assert.Equal(0, store.Reject((key, value) => value < 0));
        Assert.Equal(1, Count(LogLevel.Warning));
    }

    [Fact]
    public void A_second_corruption_in_the_same_second_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(PrefsPath, "first garbage");
        _ = new PreferencesStore(PrefsPath, () => Stamp);
        File.WriteAllText(PrefsPath, "second garbage");
        _ = new PreferencesStore(PrefsPath, () => Stamp);

        string aside = PrefsPath + ".corrupt-20261223T081500Z";
        Assert.Equal("first garbage", File.ReadAllText(aside));
        // Both stores use the same stamp, so the names clash and the second copy gets "-1" added.
        Assert.Equal("second garbage", File.ReadAllText(aside + "-1"));
        Assert.Equal(2, Count(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_write_keeps_the_value_logs_one_error_and_retries_later()
    {
        var store = PreferencesStore.OpenIn(_dir.Path);
        store.SetInt("CashEarned", 100);
        // Removing the folder makes the next writes fail, while the store keeps its values in
        // memory.
        Directory.Delete(_dir.Path, recursive: true);

        store.SetInt("CashEarned", 250);
        store.SetInt("Is_Music_Mute", 1);

        Assert.Equal(250, store.GetInt("CashEarned"));
        Assert.Equal(1, store.GetInt("Is_Music_Mute"));
        // Two sets failed but one error is logged. The count is read straight after the sets, with
        // no Flush in between.
        Assert.Equal(1, Count(LogLevel.Error));

        // Once the disk is back, writing the same value again must still reach the file.
        Directory.CreateDirectory(_dir.Path);
        store.SetInt("CashEarned", 250);
        var reopened = PreferencesStore.OpenIn(_dir.Path);
        Assert.Equal(250, reopened.GetInt("CashEarned"));
        // This key was not set again after the folder came back, so the retry must write all
        // unsaved values and not just the one being set.
        Assert.Equal(1, reopened.GetInt("Is_Music_Mute"));
        Assert.Equal(1, Count(LogLevel.Error));
        // Neither the failed attempts nor the successful one may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.tmp-*"));
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_refused_without_throwing()
    {
        var store = PreferencesStore.OpenIn(_dir.Path);
        // A lone surrogate is allowed in a .NET string but has no valid UTF-8 form, so it could
        // not be stored as a JSON key.
        string bad = "x\uD800";

        store.SetInt(bad, 1);

        Assert.False(store.HasKey(bad));
        Assert.True(Log.Contains(LogLevel.Error, "not valid text"));
        // The error has to describe the key without repeating the bad character, which would make
        // the log text invalid too.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains('\uD800', StringComparison.Ordinal));
        // The refusal comes before any write, so no preferences file is created.
        Assert.False(File.Exists(PrefsPath));
    }
}
