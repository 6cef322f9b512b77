using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The scene's one map facade: steers the map renderer and the route display, and lays the route
/// shown on the map into the world as the path line, its first point just above the player.
/// </summary>
public sealed class MiniMap : Behaviour
{
    public static MiniMap? Inst;
    public static MinimapItem? currentItem;

    public RouteDisplay? route;
    public MinimapRenderer? map;
    public LineRenderer? path;
    public float HeightOffset = 0.25f;

#pragma warning disable CA1044 // write-only by design: callers steer the map, nothing reads it back
    /// <summary>The route starts at this item.</summary>
    public static MinimapItem? Player
    {
        set
        {
            if (value is null || !Inst.IsAlive() || Inst.route is not { } r)
                return;
            r.StartPoint = value.Transform;
            r.StartRouting();
        }
    }

    /// <summary>The route leads to this item; none hides the route.</summary>
    public static MinimapItem? Destination
    {
        set
        {
            if (!Inst.IsAlive() || Inst.route is not { } r)
                return;
            Inst.SetDestination(r, value);
        }
    }

    /// <summary>The map shows this camera's view.</summary>
    public static MinimapCamera? Camera
    {
        set
        {
            if (Inst.IsAlive() && Inst.map is { } m)
                m.CameraToShow = value;
        }
    }
#pragma warning restore CA1044

    protected override void Awake()
    {
        if (Inst.IsAlive() && Inst != this)
        {
            Destroy(GameObject);
            return;
        }
        Inst = this;
        // Room for a long route: the line's list growing as a longer route comes up would allocate in play.
        path?.Positions.EnsureCapacity(256);
    }

    private void SetDestination(RouteDisplay r, MinimapItem? item)
    {
        bool hasDestination = r.DestinationPoint.IsAlive();
        if ((item is null && !hasDestination) || (item is not null && hasDestination && r.DestinationPoint == item.Transform))
            return;
        if (item is null)
        {
            r.StopRouting();
            if (path is not null)
                path.Enabled = false;
            if (currentItem is not null)
                map?.RemoveHighlighted(currentItem);
            return;
        }
        r.DestinationPoint = item.Transform;
        r.StartRouting();
        currentItem = item;
        map?.AddHighlighted(item);
        if (path is not null)
            path.Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (path is null || route is null)
            return;
        IReadOnlyList<Vector3> shown = route.RoutePositions;
        int n = shown.Count;
        if (n == 0)
            return;
        path.PositionCount = n;
        for (int i = 0; i < n; i++)
            path.SetPosition(i, shown[i]);
        Vector3 start = route.StartPoint.IsAlive() ? route.StartPoint.Position : shown[0];
        path.SetPosition(0, new Vector3(start.X, start.Y + HeightOffset, start.Z));
    }
}
