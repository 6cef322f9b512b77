/*
 * Pins down what PrefKeys stores: the key strings, the values read from an empty store, and the
 * arithmetic of the setters. Prefs is static and shared by the whole process, so the constructor
 * installs an empty in-memory store before each test and Dispose installs another before the temp
 * folder goes. Tests that imitate a restart point Prefs at a store in _dir, write, open the same
 * folder again and read back.
 */
using System.Reflection;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Persistence;

[Collection("Engine statics")]
public sealed class PrefKeysTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so no balance or flag carries
    /// over from one case to the next.
    /// </summary>
    public PrefKeysTests()
    {
        Directory.CreateDirectory(_dir);
        Prefs.Use(PreferencesStore.InMemory());
    }

    public void Dispose()
    {
        // The store is swapped before the delete so that Prefs no longer points at one opened in
        // the folder being removed.
        Prefs.Use(PreferencesStore.InMemory());
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Stored_key_names_never_change()
    {
        // Renaming a key silently loses every player's progress.
        (string, string?)[] fields = [.. typeof(PrefKeys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (f.Name, (string?)f.GetValue(null)))];

        // An ordered comparison, so adding, removing or moving a public static field fails as
        // surely as renaming one. The stored text can differ from the field name: Coins is saved
        // as "CashEarned".
        Assert.Equal(
            [
                ("Coins", "CashEarned"),
                ("Diamonds", "DiamondsEarned"),
                ("LevelCompleted", "LevelsCompleted"),
                ("Music_Mute", "Is_Music_Mute"),
                ("Sound_Mute", "Is_Sound_Mute"),
                ("Drive_Controls", "Drive_Controls"),
            ],
            fields);
    }

    [Fact]
    public void A_fresh_install_has_no_keys_and_reads_defaults()
    {
        foreach (string key in new[] { PrefKeys.Coins, PrefKeys.Diamonds, PrefKeys.Music_Mute, PrefKeys.Sound_Mute, PrefKeys.Drive_Controls })
            Assert.False(Prefs.HasKey(key), key);
        Assert.Equal(0, PrefKeys.GetCoins());
        Assert.Equal(0, PrefKeys.GetDiamonds());
        Assert.False(PrefKeys.IsMusic_Mute());
        Assert.False(PrefKeys.IsSound_Mute());
        Assert.Equal(0, PrefKeys.GetCar_Controls());
        Assert.Equal(0, Prefs.GetInt(PrefKeys.FormKey("UnlockLevel", 0)));
        Assert.False(Prefs.HasKey(PrefKeys.FormKey("Tractor", 1)));
    }

    /// <summary>
    /// Muted means a stored value equal to 1, not merely non-zero, so 2 and -1 both read as
    /// unmuted.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Mute_flags_are_true_only_for_exactly_one(int stored, bool expected)
    {
        Prefs.SetInt(PrefKeys.Music_Mute, stored);
        Prefs.SetInt(PrefKeys.Sound_Mute, stored);

        Assert.Equal(expected, PrefKeys.IsMusic_Mute());
        Assert.Equal(expected, PrefKeys.IsSound_Mute());
    }

    [Fact]
    public void Mute_setters_store_one_and_zero()
    {
        PrefKeys.Set_Music(true);
        PrefKeys.Set_Sound(false);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Music_Mute, -1));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Sound_Mute, -1));

        PrefKeys.Set_Music(false);
        PrefKeys.Set_Sound(true);
        Assert.False(PrefKeys.IsMusic_Mute());
        Assert.True(PrefKeys.IsSound_Mute());
    }

    /// <summary>
    /// The setters add to the balance rather than replace it. A null start leaves the key absent,
    /// so 250 is added to 0. Sums past the int range stop at its ends: int.MaxValue - 5 plus 100
    /// gives int.MaxValue, and int.MinValue + 1 minus 5 gives int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(null, 250, 250)]
    [InlineData(1000, 0, 1000)]
    [InlineData(1000, -300, 700)]
    [InlineData(300, -300, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Balance_setters_add_and_never_wrap(int? start, int add, int expected)
    {
        if (start is int s)
        {
            Prefs.SetInt(PrefKeys.Coins, s);
            Prefs.SetInt(PrefKeys.Diamonds, s);
        }

        PrefKeys.SetCoins(add);
        PrefKeys.SetDiamonds(add);

        Assert.Equal(expected, PrefKeys.GetCoins());
        Assert.Equal(expected, PrefKeys.GetDiamonds());
    }

    [Fact]
    public void A_balance_spent_to_zero_stays_zero_and_present_on_the_next_start()
    {
        Prefs.Use(PreferencesStore.OpenIn(_dir));
        PrefKeys.SetCoins(500);
        // SetCoins would add, so the spending writes the absolute result, 500 - 500 = 0, straight
        // through Prefs.
        Prefs.SetInt(PrefKeys.Coins, PrefKeys.GetCoins() - 500);

        // No save call comes before this, so the writes must be on disk by the time the folder is
        // opened again.
        Prefs.Use(PreferencesStore.OpenIn(_dir));

        Assert.True(Prefs.HasKey(PrefKeys.Coins));
        Assert.Equal(0, PrefKeys.GetCoins());
    }

    [Fact]
    public void Settings_survive_a_restart()
    {
        Prefs.Use(PreferencesStore.OpenIn(_dir));
        PrefKeys.SetCoins(1234);
        PrefKeys.SetDiamonds(20);
        PrefKeys.Set_Music(true);
        PrefKeys.SetCar_Controls(3);
        Prefs.SetInt(PrefKeys.FormKey("UnlockLevel", 1), 4);

        Prefs.Use(PreferencesStore.OpenIn(_dir));

        Assert.Equal(1234, PrefKeys.GetCoins());
        Assert.Equal(20, PrefKeys.GetDiamonds());
        Assert.True(PrefKeys.IsMusic_Mute());
        Assert.False(PrefKeys.IsSound_Mute());
        Assert.Equal(3, PrefKeys.GetCar_Controls());
        // Read by literal name, although written through FormKey, which ties the formed key to the
        // text in players' saves.
        Assert.Equal(4, Prefs.GetInt("UnlockLevel1"));
        Assert.Equal(0, Prefs.GetInt("UnlockLevel0"));
    }

    /// <summary>
    /// There is no separator and no padding, so 10 simply follows the prefix, and an empty prefix
    /// leaves the number alone.
    /// </summary>
    [Theory]
    [InlineData("UnlockLevel", 0, "UnlockLevel0")]
    [InlineData("UnlockLevel", 1, "UnlockLevel1")]
    [InlineData("Tractor", 2, "Tractor2")]
    [InlineData("ModeUnlock", 10, "ModeUnlock10")]
    [InlineData("", 7, "7")]
    public void Formed_keys_are_prefix_then_plain_decimal(string prefix, int number, string expected)
    {
        Assert.Equal(expected, PrefKeys.FormKey(prefix, number));
    }
}
