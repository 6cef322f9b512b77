/*
 * Checks that the static Prefs passes reads and writes through to whichever store Prefs.Use was
 * last given.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

[Collection("Engine statics")]
public class PrefsTests
{
    [Fact]
    public void The_facade_reads_and_writes_the_store_in_use()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("CashEarned", 40);

        Prefs.Use(store);
        Prefs.SetInt("Is_Sound_Mute", 1);

        Assert.Same(store, Prefs.Store);
        Assert.Equal(40, Prefs.GetInt("CashEarned"));
        Assert.Equal(1, store.GetInt("Is_Sound_Mute"));
        Assert.True(Prefs.HasKey("Is_Sound_Mute"));
        Assert.Equal(3, Prefs.GetInt("missing", 3));
        // Prefs is static, so a fresh store keeps these values from reaching later tests.
        Prefs.Use(PreferencesStore.InMemory());
    }
}
