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
    /// <summary>The north-up needle, hidden while the map turns (it would point the wrong way).</summary>
    public GameObject? Needle;
    /// <summary>Rides the compass rim to where north lies on the map.</summary>
    public RectTransform? North;
    public float NorthRadius = 28f;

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
        if (North is not null)
        {
            // Screen up is the heading, so north sits the heading's turn anticlockwise from the top.
            float yaw = Map is { TurnWithPlayer: true } m ? m.Heading * (MathF.PI / 180f) : 0f;
            North.AnchoredPosition = new System.Numerics.Vector2(-MathF.Sin(yaw), MathF.Cos(yaw)) * NorthRadius;
        }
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
        Needle?.SetActive(!on);
    }
}
