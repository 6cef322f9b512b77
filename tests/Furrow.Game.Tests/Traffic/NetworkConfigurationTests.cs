/*
 * Lays out small waypoint networks through NetworkFixture, configures them and checks what that
 * leaves on the nodes: positions, kinds, links, saved routes, facing and object names. A test
 * builds its walls, junctions and paths first and only then calls the fixture's Configure, which
 * rebuilds navigation before the manager works on its children. The last test skips that call and
 * steps the host instead, to see what play start does. The classes that share the collection name
 * do not run in parallel, since they work on the same engine statics.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Traffic;

/// <summary>How configuring a waypoint network spaces, links, routes, turns and names its nodes.</summary>
[Collection("Engine statics")]
public class NetworkConfigurationTests
{
    /// <summary>
    /// The gap count is the length divided by nodeDistance, rounded down but at least one, so nodes
    /// end up no closer than asked unless the whole path is shorter. 45 / 20 gives 2 gaps of 22.5;
    /// 79.9 / 20 is just under 4 and gives 3 gaps of 26.6333; 15 / 20 still gives one gap, from end
    /// to end.
    /// </summary>
    [Theory]
    [InlineData(45f, 20f, new[] { 0f, 22.5f, 45f })]
    [InlineData(39f, 20f, new[] { 0f, 39f })]
    [InlineData(60f, 20f, new[] { 0f, 20f, 40f, 60f })]
    [InlineData(79.9f, 20f, new[] { 0f, 26.6333f, 53.2667f, 79.9f })]
    [InlineData(15f, 20f, new[] { 0f, 15f })]
    public void A_straight_path_gets_evenly_spaced_nodes_between_its_ends(float length, float nodeDistance, float[] expectedZ)
    {
        using var f = new NetworkFixture();
        // Stale nodes from an earlier layout are replaced.
        AIPath path = f.Path(false, nodeDistance, new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 7f), new Vector3(-4f, 0f, 11f), new Vector3(0f, 0f, length));
        f.Configure();

        Assert.Equal(expectedZ.Length, path.Transform.ChildCount);
        for (int i = 0; i < expectedZ.Length; i++)
        {
            AINode node = NetworkFixture.Node(path, i);
            // Three decimals, because the expected thirds such as 26.6333 are themselves rounded.
            Assert.Equal(expectedZ[i], node.Transform.Position.Z, 3);
            Assert.Equal(0f, node.Transform.Position.X, 4);
            Assert.Equal(i == 0 ? NodePosition.first : i == expectedZ.Length - 1 ? NodePosition.last : NodePosition.middle, node.position);
            // The network has no junction, so both outer links stay null here.
            Assert.Equal(i > 0 ? NetworkFixture.Node(path, i - 1) : null, node.previousNode);
            Assert.Equal(i < expectedZ.Length - 1 ? NetworkFixture.Node(path, i + 1) : null, node.nextNode);
            // A generated node is a copy of the first one, with its collider.
            Assert.NotNull(node.GameObject.GetComponent<SphereCollider>());
        }
        // The number is the path's child index under the manager, and this path is the only child.
        Assert.Equal("Path_0", path.GameObject.Name);
    }

    [Fact]
    public void A_curved_path_keeps_its_hand_placed_nodes_and_gets_links_kinds_routes_and_facing()
    {
        using var f = new NetworkFixture();
        Vector3[] placed = [new(0f, 0f, 0f), new(10f, 0f, 5f), new(15f, 0f, 20f), new(12f, 0f, 40f)];
        // The junction takes child index 0, which makes the path Path_1. It stands about 71 m from
        // the nearest node, far outside its stopDistance, so it claims neither end.
        f.Junction(new Vector3(-50f, 0f, -50f));
        // The placed nodes lie 11 to 20 m apart, so a nodeDistance of 5 would call for more of
        // them on a straight path. Four must remain because the path is curved.
        AIPath path = f.Path(true, 5f, placed);
        f.Configure();

        Assert.Equal("Path_1", path.GameObject.Name);
        Assert.Equal(4, path.Transform.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            AINode node = NetworkFixture.Node(path, i);
            Assert.Equal(placed[i], node.Transform.Position);
            Assert.Equal(i == 0 ? NodePosition.first : i == 3 ? NodePosition.last : NodePosition.middle, node.position);
            if (i < 3)
            {
                // On open ground a route is just its two ends.
                Assert.Equal([placed[i], placed[i + 1]], node.RouteCorners!);
                Vector3 d = Vector3.Normalize(placed[i + 1] - placed[i]);
                // A dot product above 0.999 allows about 2.5 degrees between the two directions.
                Assert.True(Vector3.Dot(node.Transform.Forward, d) > 0.999f, $"node {i} does not face the next");
            }
        }
        // The last node has no next node to route to.
        Assert.Null(NetworkFixture.Node(path, 3).RouteCorners);
    }

    [Fact]
    public void A_junction_puts_path_ends_on_its_sphere_links_them_and_lists_them_as_ways()
    {
        using var f = new NetworkFixture();
        AIJunction j = f.Junction(new Vector3(0f, 0f, 50f), stopDistance: 6f);
        // The last node starts 4.1 m from the junction and the first node of the other path 3.6 m,
        // both inside the 6 m sphere. Configuring has to push them outwards onto it.
        AIPath into = f.Path(false, 20f, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 46f));
        AIPath outOf = f.Path(false, 20f, new Vector3(3f, 0f, 52f), new Vector3(60f, 0f, 52f));
        // Configured twice, as the authoring run does for a fresh layout: the ends learn their kind first.
        f.Configure();
        f.Configure();

        AINode last = NetworkFixture.Node(into, into.Transform.ChildCount - 1);
        AINode first = NetworkFixture.Node(outOf, 0);
        // Junctions and paths share one count over the manager's children: the junction gets the
        // bare index, a path gets it behind "Path_".
        Assert.Equal(["0", "Path_1", "Path_2"], f.Manager.Transform.Children.Select(c => c.GameObject.Name));
        // The ways are expected in the order of the paths under the manager, whether the junction
        // holds a path's last node or its first.
        Assert.Equal([last, first], j.ways);
        Assert.Equal(6f, Vector3.Distance(last.Transform.Position, j.Transform.Position), 3);
        Assert.Equal(6f, Vector3.Distance(first.Transform.Position, j.Transform.Position), 3);
        Assert.Same(j, last.nextNode);
        Assert.Same(j, first.previousNode);
        // A node whose next node is a junction has no route but still faces it.
        Assert.Null(last.RouteCorners);
        Vector3 toJunction = Vector3.Normalize(j.Transform.Position - last.Transform.Position);
        Assert.True(Vector3.Dot(last.Transform.Forward, toJunction) > 0.999f);
        Assert.False(last.GetPath(out Vector3[] none));
        Assert.Empty(none);
    }

    [Fact]
    public void Path_ends_no_junction_reaches_keep_the_links_they_had()
    {
        using var f = new NetworkFixture();
        // The junction lands at (90, 0, 90), more than 70 m from the nearest path end, so no end
        // is within its reach.
        f.Junction(new Vector3(100f, 0f, 100f) * 0.9f);
        // 30 m at a distance of 20 makes a single gap, so no middle node is added and index 1 is
        // still the far end after configuring.
        AIPath path = f.Path(false, 20f, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 30f));
        AIPath other = f.Path(false, 20f, new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 30f));
        AINode before = NetworkFixture.Node(other, 0), after = NetworkFixture.Node(other, 1);
        // Linked by hand to nodes of another path. A configure that cleared the outer links of
        // unclaimed ends would lose both.
        NetworkFixture.Node(path, 0).previousNode = before;
        NetworkFixture.Node(path, 1).nextNode = after;
        f.Configure();

        Assert.Same(before, NetworkFixture.Node(path, 0).previousNode);
        Assert.Same(after, NetworkFixture.Node(path, 1).nextNode);
    }

    [Fact]
    public void A_route_round_a_wall_gives_its_interior_corners_and_a_straight_one_none()
    {
        using var f = new NetworkFixture();
        // The wall spans x -10 to 10 across the straight line between the nodes, so a way round it
        // must bend beyond 10 m on one side. The second path runs at x 40, well clear of it.
        NetworkFixture.Wall(new Vector3(0f, 1.5f, 20f), new Vector3(20f, 3f, 1f));
        AIPath blocked = f.Path(true, 20f, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f));
        AIPath clear = f.Path(true, 20f, new Vector3(40f, 0f, 10f), new Vector3(40f, 0f, 30f));
        f.Configure();

        AINode start = NetworkFixture.Node(blocked, 0);
        Assert.True(start.GetPath(out Vector3[] corners));
        // GetPath leaves out the first and last corner, which are the two nodes themselves, and
        // returns only the bends between them.
        Assert.Equal(start.RouteCorners![1..^1], corners);
        Assert.All(corners, c => Assert.True(MathF.Abs(c.X) > 10f, $"corner {c} is not round the wall"));
        Assert.True(start.HasPath(NetworkFixture.Node(blocked, 1)));

        AINode open = NetworkFixture.Node(clear, 0);
        // Two corners leave nothing between them, so GetPath answers false with an empty array,
        // not null.
        Assert.Equal(2, open.RouteCorners!.Length);
        Assert.False(open.GetPath(out Vector3[] straight));
        Assert.Empty(straight);
    }

    [Fact]
    public void A_failed_route_query_keeps_the_old_route_and_a_walled_in_node_has_no_complete_path()
    {
        using var f = new NetworkFixture();
        // A box round the far end: the route can only get next to it.
        NetworkFixture.Wall(new Vector3(0f, 1f, 34f), new Vector3(10f, 2f, 1f));
        NetworkFixture.Wall(new Vector3(0f, 1f, 26f), new Vector3(10f, 2f, 1f));
        NetworkFixture.Wall(new Vector3(5f, 1f, 30f), new Vector3(1f, 2f, 9f));
        NetworkFixture.Wall(new Vector3(-5f, 1f, 30f), new Vector3(1f, 2f, 9f));
        // Curved, so the far node stays at z 30 in the middle of the box.
        AIPath path = f.Path(true, 20f, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 30f));
        f.Configure();
        AINode start = NetworkFixture.Node(path, 0);
        Assert.NotNull(start.RouteCorners);
        // A route that stops at the box is still saved, so RouteCorners being set does not prove
        // that the target can be reached. HasPath answers that.
        Assert.False(start.HasPath(NetworkFixture.Node(path, 1)));

        // Off the ground no route is found at all; the saved one stays.
        Vector3[] saved = start.RouteCorners!;
        // The ground ends at x 100, so the node now has no walkable surface under it.
        start.Transform.Position = new Vector3(500f, 0f, 0f);
        start.Configure();
        // The same array instance must remain: a failed query leaves the field alone and does not
        // write an equal copy or null.
        Assert.Same(saved, start.RouteCorners);
    }

    [Fact]
    public void At_play_start_every_node_drops_its_collider()
    {
        using var f = new NetworkFixture();
        AIJunction j = f.Junction(new Vector3(0f, 0f, 50f));
        AIPath path = f.Path(false, 20f, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 46f));
        // The first step is what starts the components. The network is not configured here, so the
        // removal cannot depend on that.
        f.Host.Step();
        Assert.Null(j.GameObject.GetComponent<Collider>());
        Assert.Null(NetworkFixture.Node(path, 0).GameObject.GetComponent<Collider>());
    }
}
