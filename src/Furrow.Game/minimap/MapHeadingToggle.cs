using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The compass button on the corner map: north up or turning with the player, kept in the
/// preferences; the display settings' switch changes the same choice, and the map follows either.
/// </summary>
public sealed class MapHeadingToggle : Behaviour
{
    public MinimapRenderer? Map;
    /// <summary>Shown while the map turns with the player.</summary>
    public GameObject? TurningMark;

    private int _seen = -1;

    protected override void Start() => Apply(MapPrefs.GetTurnWithPlayer());

    public void Toggle()
    {
        bool on = !MapPrefs.GetTurnWithPlayer();
        MapPrefs.SetTurnWithPlayer(on);
        Apply(on);
    }

    protected override void Update()
    {
        if (_seen != MapPrefs.Version)
            Apply(MapPrefs.GetTurnWithPlayer());
    }

    private void Apply(bool on)
    {
        _seen = MapPrefs.Version;
        if (Map is not null)
        {
            Map.TurnWithPlayer = on;
            Map.Refresh();
        }
        TurningMark?.SetActive(on);
    }
}
