/*
 * Turns road paths into an undirected graph of waypoints that a route search can walk by node
 * index. The constructor does all the work in order: it samples each path into nodes, links
 * neighbours along it, then compares nodes of different paths and links those close together.
 * Afterwards the members only read the finished lists.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Road paths laid out as evenly spaced waypoints, linked along each path and across paths that meet.</summary>
public sealed class WaypointRoadNetwork : IRoadNetwork
{
    private readonly List<Vector3> _nodes = [];
    private readonly List<int>[] _links;

    public WaypointRoadNetwork(IReadOnlyList<RoadPath> paths, int version = 0)
    {
        ArgumentNullException.ThrowIfNull(paths);
        Version = version;
        // Runs parallel to _nodes: entry i is the index of the path that node i came from.
        var pathOf = new List<int>();
        var chains = new List<(int First, int Count)>();
        for (int p = 0; p < paths.Count; p++)
        {
            RoadPath path = paths[p];
            int first = _nodes.Count;
            float spacing = MathF.Max(0.5f, path.Spacing);
            for (int i = 0; i < path.Points.Length; i++)
            {
                Vector3 a = path.Transform.TransformPoint(path.Points[i]);
                if (i == 0)
                {
                    _nodes.Add(a);
                    continue;
                }
                Vector3 prev = path.Transform.TransformPoint(path.Points[i - 1]);
                // Rounding up keeps gaps within the spacing: a leg of 10 at spacing 3 gets 4 steps
                // of 2.5. Repeated points still give one step.
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(prev, a) / spacing));
                // Starts at 1 because the previous point is already a node.
                for (int s = 1; s <= steps; s++)
                    _nodes.Add(Vector3.Lerp(prev, a, s / (float)steps));
            }
            for (int i = first; i < _nodes.Count; i++)
                pathOf.Add(p);
            chains.Add((first, _nodes.Count - first));
        }
        _links = new List<int>[_nodes.Count];
        for (int i = 0; i < _links.Length; i++)
            _links[i] = [];
        foreach ((int first, int count) in chains)
        {
            for (int i = first + 1; i < first + count; i++)
                Link(i - 1, i);
        }
        // Junctions: waypoints of different roads that lie close together.
        for (int i = 0; i < _nodes.Count; i++)
        {
            for (int j = i + 1; j < _nodes.Count; j++)
            {
                // A path that crosses itself gets no junction there.
                if (pathOf[i] == pathOf[j])
                    continue;
                // The wider spacing decides: 2 and 5 join within 5.
                float join = MathF.Max(paths[pathOf[i]].Spacing, paths[pathOf[j]].Spacing);
                if (Vector3.DistanceSquared(_nodes[i], _nodes[j]) <= join * join)
                    Link(i, j);
            }
        }
    }

    public int Version { get; }

    public int NodeCount => _nodes.Count;

    public Vector3 NodePosition(int node) => _nodes[node];

    public int NeighbourCount(int node) => _links[node].Count;

    public int Neighbour(int node, int index) => _links[node][index];

    private void Link(int a, int b)
    {
        // Links go in both ways, so checking one side suffices.
        if (a == b || _links[a].Contains(b))
            return;
        _links[a].Add(b);
        _links[b].Add(a);
    }
}
