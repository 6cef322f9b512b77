namespace Furrow.Engine.Services;

/// <summary>
/// The preferences the game reads and writes. Starts as an in-memory store so nothing fails
/// before the host opens the real one with <see cref="Use"/>.
/// </summary>
public static class Prefs
{
    public static PreferencesStore Store { get; private set; } = PreferencesStore.InMemory();

    public static void Use(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
}
