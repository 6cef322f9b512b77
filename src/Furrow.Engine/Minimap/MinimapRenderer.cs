using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Draws the map: an orthographic camera looking down over the shown minimap camera's object into a
/// texture, shown by a UI image, redrawn every <see cref="RefreshInterval"/> seconds rather than every frame.
/// North stays up unless <see cref="TurnWithPlayer"/> turns the map with the object's heading.
/// </summary>
public class MinimapRenderer : Behaviour
{
    /// <summary>The camera that draws the map (orthographic, into a texture).</summary>
    public Camera? View;
    /// <summary>Where the map is shown on screen.</summary>
    public Image? Display;
    /// <summary>Seconds between redraws (unscaled); 0 redraws every frame.</summary>
    public float RefreshInterval = 0.1f;
    public bool TurnWithPlayer;

    private readonly List<MinimapItem> _highlighted = [];
    private MinimapCamera? _shown;
    private float _sinceRefresh;
    private bool _refreshNow = true;

    /// <summary>The minimap camera whose view the map shows from now on.</summary>
    public MinimapCamera? CameraToShow
    {
        get => _shown;
        set
        {
            _shown = value;
            _refreshNow = true;
        }
    }

    public IReadOnlyList<MinimapItem> Highlighted => _highlighted;

    /// <summary>The map's turn in degrees at its last redraw: the shown object's heading, or 0 while north is up.</summary>
    public float Heading { get; private set; }

    public void AddHighlighted(MinimapItem? item)
    {
        if (item is not null && !_highlighted.Contains(item))
            _highlighted.Add(item);
    }

    public void RemoveHighlighted(MinimapItem? item)
    {
        if (item is not null)
            _highlighted.Remove(item);
    }

    public bool IsHighlighted(MinimapItem item) => _highlighted.Contains(item);

    /// <summary>Redraw on the next frame, whatever the interval says.</summary>
    public void Refresh() => _refreshNow = true;

    protected internal override void OnEnable() => Minimap.Add(this);

    protected internal override void OnDisable() => Minimap.Remove(this);

    internal void Tick()
    {
        if (View is null || !View.IsAlive())
            return;
        _sinceRefresh += Time.UnscaledDeltaTime;
        bool due = _refreshNow || _sinceRefresh >= RefreshInterval;
        View.HoldTexture = !due;
        if (Display is not null && Display.IsAlive() && View.TargetTexture is { } t)
            Display.Texture = t;
        if (!due)
            return;
        _sinceRefresh = 0f;
        _refreshNow = false;
        if (_shown is null || !_shown.IsAlive() || !_shown.Enabled)
            return;
        Vector3 p = _shown.Transform.Position;
        float yaw = TurnWithPlayer ? Rotations.ToEuler(_shown.Transform.Rotation).Y : 0f;
        Heading = yaw;
        View.Orthographic = true;
        View.OrthographicSize = _shown.Size;
        View.Transform.SetPositionAndRotation(new Vector3(p.X, _shown.Height, p.Z), Rotations.Euler(90f, yaw, 0f));
    }
}
