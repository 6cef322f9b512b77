namespace Furrow.Game;

/// <summary>Everything the game's scene files name as assets: its models, material presets, sounds and music.</summary>
public static class GameContent
{
    private static readonly Lock s_lock = new();
    private static bool s_registered;

    /// <summary>
    /// Adds the game's assets to the engine's tables. They stay through engine resets, so once a
    /// process is enough; calling again does nothing.
    /// </summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered)
                return;
            FarmModels.Register();
            TrafficModels.Register();
            WorldModels.Register();
            MaterialPresets.Register();
            GameSounds.Register();
            s_registered = true;
        }
    }
}
