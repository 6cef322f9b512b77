using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// One waypoint of the traffic network. Its route to the next node is worked out when the
/// network is configured and saved with the scene, so play never waits on a path query.
/// </summary>
public class AINode : Behaviour
{
    public AINode? previousNode;
    public AINode? nextNode;
    public NodePosition position;

    [SceneData]
    private Vector3[]? _path;

    /// <summary>The saved route corners (none when the next node is a junction).</summary>
    public Vector3[]? RouteCorners => _path;

    protected override void Start()
    {
        // The collider only let junctions find their path ends while authoring.
        if (GameObject.GetComponent<Collider>() is { } c)
            DestroyImmediate(c);
    }

    /// <summary>Route to the next node and face it.</summary>
    public virtual void Configure()
    {
        if (nextNode is null)
            return;
        if (nextNode.GameObject.GetComponent<AIJunction>() is not null)
        {
            _path = null;
        }
        else
        {
            var route = new NavPath();
            if (Navigation.CalculatePath(Transform.Position, nextNode.Transform.Position, Navigation.AllAreas, route))
            {
                // Rounded as positions are written, so a second run saves the same text.
                var corners = new Vector3[route.Corners.Length];
                for (int i = 0; i < corners.Length; i++)
                {
                    Vector3 p = route.Corners[i];
                    corners[i] = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
                }
                _path = corners;
            }
        }
        Vector3 d = nextNode.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-12f)
        {
            // The heading is kept to a thousandth of a degree, so a saved and reloaded network turns out the same.
            float yaw = MathF.Round(MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 3);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Rotations.WorldUp, yaw * (MathF.PI / 180f));
        }
    }

    /// <summary>The route's corners between this node and the next; false when there are none.</summary>
    public bool GetPath(out Vector3[] points)
    {
        points = _path is { Length: > 2 } p ? p[1..^1] : [];
        return points.Length > 0;
    }

    /// <summary>Whether a complete route leads from here to <paramref name="node"/>.</summary>
    public bool HasPath(AINode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var route = new NavPath();
        return Navigation.CalculatePath(Transform.Position, node.Transform.Position, Navigation.AllAreas, route)
            && route.Status == NavPathStatus.Complete;
    }

    /// <summary>What the authoring view does: names the node after its place among its siblings.</summary>
    public void NameByOrder()
    {
        string name = Transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
        if (GameObject.Name != name)
            GameObject.Name = name;
    }
}
