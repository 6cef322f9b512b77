using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>The map's stored setting: whether the corner map turns with the player (north stays up otherwise).</summary>
public static class MapPrefs
{
    public const string TurnWithPlayer = "Map_TurnWithPlayer";

    /// <summary>Grows with every change, so the map and the switches that show it can catch up.</summary>
    public static int Version { get; private set; }

    public static bool GetTurnWithPlayer() => Prefs.GetInt(TurnWithPlayer, 0) == 1;

    public static void SetTurnWithPlayer(bool on)
    {
        Prefs.SetInt(TurnWithPlayer, on ? 1 : 0);
        Version++;
    }
}
