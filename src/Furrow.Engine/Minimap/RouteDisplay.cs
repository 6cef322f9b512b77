using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Works out the way from a starting point to a destination over the roads and draws it on the map.
/// While routing it recalculates at its own interval (unscaled time, so a paused map stays current).
/// </summary>
public class RouteDisplay : Behaviour
{
    /// <summary>Seconds between recalculations while routing.</summary>
    public float RecalculateInterval = 0.5f;
    /// <summary>Width of the route on the map (world units).</summary>
    public float LineWidth = 3f;
    public Color LineColor = new(0.2f, 0.75f, 1f, 1f);
    /// <summary>Height at which the map line is laid, above the ground and under the icons.</summary>
    public float MapLineHeight = 30f;
    /// <summary>Route points sit this far above the road or destination, clear of the ground.</summary>
    public float Lift = 0.2f;
    /// <summary>Set before the display starts: it starts routing by itself.</summary>
    public bool ShowRoutesOnStart;

    // Room for a long route up front: the first one shown comes with an objective, in play.
    private readonly List<Vector3> _route = new(64);
    private readonly RouteSearch _search = new();
    private Transform? _start;
    private Transform? _destination;
    private LineRenderer? _line;
    private float _sinceRecalc;
    private bool _dirty;

    /// <summary>Where other road sources plug in; the scene's road paths when unset.</summary>
    public IRoadNetwork? Roads { get; set; }

    /// <summary>The route starts here (the player).</summary>
    public Transform? StartPoint
    {
        get => _start;
        set
        {
            _start = value;
            _dirty = true;
        }
    }

    /// <summary>The route leads here; none when there is no destination.</summary>
    public Transform? DestinationPoint
    {
        get => _destination;
        set
        {
            _destination = value;
            _dirty = true;
        }
    }

    public bool IsRouting { get; private set; }

    /// <summary>World positions of the route shown now, start first; empty when none is shown.</summary>
    public IReadOnlyList<Vector3> RoutePositions => _route;

    /// <summary>The line that draws the route on the map.</summary>
    public LineRenderer? MapLine => _line;

    public void StartRouting()
    {
        IsRouting = true;
        Recalculate();
    }

    public void StopRouting()
    {
        IsRouting = false;
        _route.Clear();
        if (_line is not null)
            _line.PositionCount = 0;
    }

    protected internal override void Awake()
    {
        var go = new GameObject("RouteLine", GameObject.Scene) { Layer = Layers.Minimap };
        go.Transform.SetParent(Transform, false);
        _line = go.AddComponent<LineRenderer>();
        _line.Flat = true;
        _line.Positions.Capacity = 64;
        _line.Width = LineWidth;
        _line.Color = LineColor;
    }

    protected internal override void OnEnable() => Minimap.Add(this);

    protected internal override void OnDisable() => Minimap.Remove(this);

    protected internal override void Start()
    {
        if (ShowRoutesOnStart && !IsRouting)
            StartRouting();
    }

    internal void Tick()
    {
        if (!IsRouting)
            return;
        _sinceRecalc += Time.UnscaledDeltaTime;
        if (_dirty || _sinceRecalc >= RecalculateInterval)
            Recalculate();
    }

    /// <summary>Searches the route now from the current starting point to the current destination.</summary>
    public void Recalculate()
    {
        _sinceRecalc = 0f;
        _dirty = false;
        _route.Clear();
        if (!IsRouting || !_start.IsAlive() || !_destination.IsAlive())
        {
            UpdateLine();
            return;
        }
        Vector3 from = _start.Position, to = _destination.Position;
        if (Vector3.DistanceSquared(from, to) < 1e-4f)
        {
            _route.Add(from);
        }
        else
        {
            _search.Find(Roads ?? Minimap.Roads, from, to, _route);
            // Road and destination points stand a little off the ground; the start stays on the player.
            for (int i = 1; i < _route.Count; i++)
                _route[i] += new Vector3(0f, Lift, 0f);
        }
        UpdateLine();
    }

    private void UpdateLine()
    {
        if (_line is null)
            return;
        _line.Width = LineWidth;
        _line.Color = LineColor;
        _line.PositionCount = _route.Count;
        for (int i = 0; i < _route.Count; i++)
            _line.SetPosition(i, new Vector3(_route[i].X, MapLineHeight, _route[i].Z));
    }
}
