namespace Furrow.Engine.Services;

/// <summary>
/// The preferences the game reads and writes. Starts as an in-memory store so nothing fails
/// before the host opens the real one with <see cref="Use"/>.
/// </summary>
public static class Prefs
{
    private static readonly CurrentSlot<ServicesModule> s_module = new();

    public static PreferencesStore Store => s_module.Value.Store;

    /// <summary>Reads and writes this store from now on (the host's data directory, a test's folder).</summary>
    public static void Use(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        s_module.Value.Store = store;
    }

    internal static void Use(ServicesModule? module) => s_module.Use(module);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
}
