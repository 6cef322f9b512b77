using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Shortest way over a road network from a point to a point: onto the road at the waypoint nearest
/// the start, along the roads, and straight off the road to the destination. Reuses its buffers, so a
/// search allocates nothing once the network's size is known.
/// </summary>
public sealed class RouteSearch
{
    private float[] _cost = [];
    private int[] _from = [];
    private bool[] _done = [];
    private readonly List<int> _chain = new(64);

    /// <summary>Fills <paramref name="route"/> from <paramref name="start"/> to <paramref name="end"/>, both included.</summary>
    public void Find(IRoadNetwork? roads, Vector3 start, Vector3 end, List<Vector3> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        route.Clear();
        route.Add(start);
        int n = roads?.NodeCount ?? 0;
        if (roads is null || n == 0)
        {
            route.Add(end);
            return;
        }
        int a = Nearest(roads, start), b = Nearest(roads, end);
        float direct = Flat(start, end);
        // Close enough to go straight: no road leg beats it.
        if (a == b || direct <= Flat(start, roads.NodePosition(a)) + Flat(end, roads.NodePosition(b)))
        {
            route.Add(end);
            return;
        }
        if (!Search(roads, a, b))
        {
            route.Add(end);
            return;
        }
        _chain.Clear();
        for (int k = b; k != -1; k = _from[k])
            _chain.Add(k);
        for (int i = _chain.Count - 1; i >= 0; i--)
            route.Add(roads.NodePosition(_chain[i]));
        route.Add(end);
    }

    private bool Search(IRoadNetwork roads, int a, int b)
    {
        int n = roads.NodeCount;
        if (_cost.Length < n)
        {
            _cost = new float[n];
            _from = new int[n];
            _done = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _from[i] = -1;
            _done[i] = false;
        }
        _cost[a] = 0f;
        Vector3 goal = roads.NodePosition(b);
        while (true)
        {
            // A small network: a linear scan for the best open node (A* with the straight-line distance).
            int best = -1;
            float bestScore = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
            {
                if (_done[i] || float.IsPositiveInfinity(_cost[i]))
                    continue;
                float score = _cost[i] + Vector3.Distance(roads.NodePosition(i), goal);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            if (best == -1)
                return false;
            if (best == b)
                return true;
            _done[best] = true;
            Vector3 p = roads.NodePosition(best);
            int count = roads.NeighbourCount(best);
            for (int k = 0; k < count; k++)
            {
                int m = roads.Neighbour(best, k);
                if (_done[m])
                    continue;
                float c = _cost[best] + Vector3.Distance(p, roads.NodePosition(m));
                if (c < _cost[m])
                {
                    _cost[m] = c;
                    _from[m] = best;
                }
            }
        }
    }

    private static int Nearest(IRoadNetwork roads, Vector3 p)
    {
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < roads.NodeCount; i++)
        {
            float d = Flat(p, roads.NodePosition(i));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Distance over the ground, ignoring height.</summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
