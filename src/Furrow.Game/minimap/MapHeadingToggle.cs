using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The compass button on the corner map: north up or turning with the player, kept in the preferences.</summary>
public sealed class MapHeadingToggle : Behaviour
{
    public MinimapRenderer? Map;
    /// <summary>Shown while the map turns with the player.</summary>
    public GameObject? TurningMark;

    protected override void Start() => Apply(MapPrefs.GetTurnWithPlayer());

    public void Toggle()
    {
        bool on = !MapPrefs.GetTurnWithPlayer();
        MapPrefs.SetTurnWithPlayer(on);
        Apply(on);
    }

    private void Apply(bool on)
    {
        if (Map is not null)
        {
            Map.TurnWithPlayer = on;
            Map.Refresh();
        }
        TurningMark?.SetActive(on);
    }
}
