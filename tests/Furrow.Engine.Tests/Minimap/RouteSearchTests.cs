using System.Numerics;

namespace Furrow.Engine.Tests.Minimap;

/// <summary>Routes over road waypoints: along the roads and round their corners, straight when the roads are no help.</summary>
public sealed class RouteSearchTests
{
    /// <summary>Road waypoints given as chains; consecutive points of a chain are linked, and so are equal points of two chains.</summary>
    private sealed class Roads : IRoadNetwork
    {
        private readonly List<Vector3> _nodes = [];
        private readonly List<List<int>> _links = [];

        public Roads(params Vector2[][] chains)
        {
            foreach (Vector2[] chain in chains)
            {
                int prev = -1;
                foreach (Vector2 p in chain)
                {
                    int at = _nodes.FindIndex(n => n.X == p.X && n.Z == p.Y);
                    if (at < 0)
                    {
                        at = _nodes.Count;
                        _nodes.Add(new Vector3(p.X, 0f, p.Y));
                        _links.Add([]);
                    }
                    if (prev >= 0)
                    {
                        _links[prev].Add(at);
                        _links[at].Add(prev);
                    }
                    prev = at;
                }
            }
        }

        public int NodeCount => _nodes.Count;

        public Vector3 NodePosition(int node) => _nodes[node];

        public int NeighbourCount(int node) => _links[node].Count;

        public int Neighbour(int node, int index) => _links[node][index];
    }

    private static Vector2[] Chain(params Vector2[] points) => points;

    private static List<Vector3> Find(IRoadNetwork? roads, Vector2 from, Vector2 to)
    {
        var route = new List<Vector3>();
        new RouteSearch().Find(roads, new Vector3(from.X, 1f, from.Y), new Vector3(to.X, 0f, to.Y), route);
        return route;
    }

    private static Vector2[] Flat(List<Vector3> route) => [.. route.Select(p => new Vector2(p.X, p.Z))];

    [Fact]
    public void The_route_goes_round_the_corner_of_the_roads_and_straight_off_them_to_the_destination()
    {
        // An L of road: north from the origin, then east at the top; a destination in the field beyond its end.
        var roads = new Roads(Chain(new(0, 0), new(0, 50), new(0, 100), new(50, 100), new(100, 100)));
        List<Vector3> route = Find(roads, new Vector2(2, -5), new Vector2(105, 110));
        Assert.Equal([new(2, -5), new(0, 0), new(0, 50), new(0, 100), new(50, 100), new(100, 100), new(105, 110)], Flat(route));
        Assert.Equal(1f, route[0].Y);
    }

    [Fact]
    public void The_shorter_of_two_ways_is_taken()
    {
        // A loop: the long way west round, the short way east.
        var roads = new Roads(
            Chain(new(0, 0), new(-100, 0), new(-100, 100), new(0, 100)),
            Chain(new(0, 0), new(20, 50), new(0, 100)));
        Assert.Equal([new(0, -3), new(0, 0), new(20, 50), new(0, 100), new(0, 103)], Flat(Find(roads, new Vector2(0, -3), new Vector2(0, 103))));
    }

    public static TheoryData<string, Vector2, Vector2> StraightCases() => new()
    {
        // Near each other, far from any road: the road is no shortcut.
        { "close by", new Vector2(200, 200), new Vector2(210, 205) },
        // Both ends nearest the same waypoint.
        { "one waypoint", new Vector2(-3, 48), new Vector2(4, 53) },
        // The two roads never meet.
        { "unconnected roads", new Vector2(0, -2), new Vector2(300, 2) },
    };

    [Theory]
    [MemberData(nameof(StraightCases))]
    public void A_route_the_roads_cannot_help_goes_straight(string why, Vector2 from, Vector2 to)
    {
        var roads = new Roads(Chain(new(0, 0), new(0, 50), new(0, 100)), Chain(new(250, 0), new(300, 0)));
        Assert.True(Flat(Find(roads, from, to)).SequenceEqual([from, to]), why);
    }

    [Fact]
    public void Without_roads_the_route_is_straight()
    {
        Assert.Equal([new(0, 0), new(30, 40)], Flat(Find(null, new Vector2(0, 0), new Vector2(30, 40))));
        Assert.Equal([new(0, 0), new(30, 40)], Flat(Find(new Roads(), new Vector2(0, 0), new Vector2(30, 40))));
    }
}
