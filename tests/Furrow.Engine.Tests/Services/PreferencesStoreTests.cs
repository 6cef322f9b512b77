/*
 * Checks PreferencesStore, which keeps integers by string key as JSON in prefs.json. The tests of
 * saving write through one store and read through another opened on the same directory, so a value
 * that stayed in memory would fail. The crash test uses the BeforeCommit hook to stop a save after
 * its temp file is written but before it replaces prefs.json. Two tests use InMemory and need no
 * directory.
 */
using System.Text.Json;
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

// Pure file tests: each has its own directory and logs nothing, so they run in parallel.
public class PreferencesStoreTests
{
    /// <summary>
    /// Assert.Throws matches the exact type, so a real I/O error from the save cannot pass for the
    /// staged crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void Missing_file_reads_defaults_and_is_not_created_by_reading()
    {
        using var dir = new TempDirectory();
        var store = PreferencesStore.OpenIn(dir.Path);

        Assert.Equal(7, store.GetInt("CashEarned", 7));
        Assert.Equal(0, store.GetInt("CashEarned"));
        Assert.False(store.HasKey("CashEarned"));
        Assert.False(File.Exists(dir.File("prefs.json")));
        Assert.Equal(dir.File("prefs.json"), store.FilePath);
    }

    [Fact]
    public void Values_and_awkward_keys_survive_a_new_store_on_the_same_file()
    {
        using var dir = new TempDirectory();
        // Covers both ends of the int range, the empty key, and keys that JSON must escape or that
        // lie outside ASCII.
        var keys = new Dictionary<string, int>
        {
            ["CashEarned"] = 1000,
            ["Is_Music_Mute"] = 0,
            ["min"] = int.MinValue,
            ["max"] = int.MaxValue,
            [""] = 5,
            ["quote\" back\\slash"] = 1,
            ["line\nbreak\ttab\u0001"] = 2,
            ["é 中文 😀"] = 3,
            ["</script>&'+"] = 4,
        };
        var store = PreferencesStore.OpenIn(dir.Path);
        foreach ((string key, int value) in keys)
            store.SetInt(key, value);

        var reopened = PreferencesStore.OpenIn(dir.Path);
        foreach ((string key, int value) in keys)
        {
            Assert.True(reopened.HasKey(key), key);
            // The fallback -99 is not among the stored values, so a lost key cannot look like a
            // match.
            Assert.Equal(value, reopened.GetInt(key, -99));
        }

        // Stays a plain JSON object that a person (or another tool) can read.
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal(1000, doc.RootElement.GetProperty("CashEarned").GetInt32());
        Assert.Equal(keys.Count, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Writing_zero_creates_the_key()
    {
        var store = PreferencesStore.InMemory();
        // Zero is also what GetInt gives for a missing key, so HasKey and the fallback of 50 are
        // what show that the key was really stored.
        store.SetInt("CashEarned", 0);
        Assert.True(store.HasKey("CashEarned"));
        Assert.Equal(0, store.GetInt("CashEarned", 50));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_value_and_the_temp_file_is_swept_later()
    {
        using var dir = new TempDirectory();
        var store = PreferencesStore.OpenIn(dir.Path);
        store.SetInt("CashEarned", 100);
        // Throwing here leaves the full temp file behind, with 900 in it, while prefs.json still
        // holds 100.
        store.BeforeCommit = () => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => store.SetInt("CashEarned", 900));

        string[] leftovers = Directory.GetFiles(dir.Path, "prefs.json.tmp-*");
        Assert.Single(leftovers);
        Assert.Contains("900", File.ReadAllText(leftovers[0]), StringComparison.Ordinal);

        // Next run, holding the directory: the old file is intact and the leftover is swept.
        using IDisposable held = DataDirectory.Lock(dir.Path);
        var next = PreferencesStore.OpenIn(dir.Path);
        Assert.Equal(100, next.GetInt("CashEarned"));

        // By the end of this save under the lock the leftover is gone, and the third store shows
        // that the sweep cost neither value.
        next.SetInt("Is_Sound_Mute", 1);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.tmp-*"));
        var third = PreferencesStore.OpenIn(dir.Path);
        Assert.Equal(100, third.GetInt("CashEarned"));
        Assert.Equal(1, third.GetInt("Is_Sound_Mute"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempDirectory();
        // The first three bytes are the UTF-8 byte order mark, put in front of otherwise valid
        // JSON.
        File.WriteAllBytes(dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. "{ \"CashEarned\": 42 }\n"u8]);

        var store = PreferencesStore.OpenIn(dir.Path);

        Assert.Equal(42, store.GetInt("CashEarned"));
        // The file must stay in place, not be set aside as unreadable.
        Assert.True(File.Exists(dir.File("prefs.json")));
    }

    [Fact]
    public void In_memory_store_touches_no_file()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("", store.FilePath);
        Assert.False(store.WritesToDisk);
    }
}
