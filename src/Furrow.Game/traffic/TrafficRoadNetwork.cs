using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The traffic waypoints as the map's roads: every node, linked to the nodes before and after it
/// and, at a junction, to each of its ways, in both directions (a route may be shown against the
/// traffic's direction of travel).
/// </summary>
public sealed class TrafficRoadNetwork : IRoadNetwork
{
    private readonly Vector3[] _positions;
    private readonly List<int>[] _links;

    public TrafficRoadNetwork(AINode[] nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var index = new Dictionary<AINode, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < nodes.Length; i++)
            index[nodes[i]] = i;
        _positions = new Vector3[nodes.Length];
        _links = new List<int>[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            _positions[i] = nodes[i].Transform.Position;
            _links[i] = [];
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            AINode n = nodes[i];
            Link(i, n.nextNode);
            Link(i, n.previousNode);
            if (n is AIJunction j)
            {
                foreach (AINode way in j.ways)
                    Link(i, way);
            }
        }

        void Link(int a, AINode? other)
        {
            if (other is null || !index.TryGetValue(other, out int b) || a == b)
                return;
            if (!_links[a].Contains(b))
                _links[a].Add(b);
            if (!_links[b].Contains(a))
                _links[b].Add(a);
        }
    }

    public int NodeCount => _positions.Length;

    public Vector3 NodePosition(int node) => _positions[node];

    public int NeighbourCount(int node) => _links[node].Count;

    public int Neighbour(int node, int index) => _links[node][index];
}
