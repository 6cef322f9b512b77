/*
 * Asks Engine.Navigation for paths over boxes whose routes can be worked out by hand, then checks
 * the status and corners written into a NavPath. A PhysicsFixture is opened first in each test,
 * because the boxes and the navigation data belong to the engine's static state; the boxes come
 * next and the queries last. The collection attribute keeps xUnit from running these tests in
 * parallel with others that use the same statics. Two tests follow the grid's lifetime: one
 * rebuilds it by hand, the other marks it stale and leaves the rebuild to the next query.
 */
using System.Numerics;
using Furrow.Engine.Tests.Physics;

namespace Furrow.Engine.Tests.Navigation;

/// <summary>Path queries on a small yard built in code: a 60 m square of ground, a wall, a closed pen.</summary>
[Collection("Engine statics")]
public class NavigationTests
{
    /// <summary>
    /// Needs a live PhysicsFixture. The rebuild comes last so that the grid is made from the
    /// finished set of boxes; a box added afterwards needs another Rebuild or a MarkStale before a
    /// query takes account of it.
    /// </summary>
    private static void Yard()
    {
        // The centre is half a metre down and the box 1 m thick, so the walking surface is at y =
        // 0, the height used by the query points.
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        // A wall across the middle, open at both ends.
        PhysicsFixture.Box("Wall", new Vector3(0f, 1.5f, 0f), new Vector3(30f, 3f, 1f));
        // A pen walled on all four sides, around (20, 20).
        PhysicsFixture.Box("PenN", new Vector3(20f, 1f, 24f), new Vector3(9f, 2f, 1f));
        PhysicsFixture.Box("PenS", new Vector3(20f, 1f, 16f), new Vector3(9f, 2f, 1f));
        PhysicsFixture.Box("PenE", new Vector3(24f, 1f, 20f), new Vector3(1f, 2f, 9f));
        PhysicsFixture.Box("PenW", new Vector3(16f, 1f, 20f), new Vector3(1f, 2f, 9f));
        // A low kerb is stepped over; a body that moves is no obstacle.
        PhysicsFixture.Box("Kerb", new Vector3(-20f, 0.1f, 20f), new Vector3(10f, 0.2f, 1f));
        // Cart and kerb both lie across the line x = -20, at z = 10 and z = 20, so a straight
        // route from z = 5 to z = 25 has to pass over both.
        PhysicsFixture.Box("Cart", new Vector3(-20f, 1f, 10f), new Vector3(10f, 2f, 1f), body: true);
        Engine.Navigation.Rebuild();
    }

    [Fact]
    public void Open_ground_gives_a_straight_complete_route_of_two_corners()
    {
        using var f = new PhysicsFixture();
        Yard();
        var path = new NavPath();
        // Two corners mean that neither the cart nor the kerb bent the route: it holds just the
        // start and the end, exactly as they were asked for.
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f), Engine.Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal([new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f)], path.Corners);
    }

    [Fact]
    public void A_route_round_a_wall_turns_at_its_ends_and_never_crosses_it()
    {
        using var f = new PhysicsFixture();
        Yard();
        var path = new NavPath();
        // The ends are slightly off the wall's middle, on opposite sides of it. The wall covers x
        // from -15 to 15, so the direct line between them is blocked.
        Vector3 from = new(2f, 0f, -10f), to = new(-2f, 0f, 10f);
        Assert.True(Engine.Navigation.CalculatePath(from, to, Engine.Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        Assert.InRange(path.Corners.Length, 3, 5);
        // Every interior corner is just past one end of the wall, clear of it by the agent's radius.
        foreach (Vector3 c in path.Corners[1..^1])
            Assert.InRange(MathF.Abs(c.X), 15.5f, 18f);
        // Corners clear of the wall do not prove that the legs between them are, so each leg that
        // changes sides is checked where it meets z = 0.
        for (int i = 1; i < path.Corners.Length; i++)
        {
            Vector3 a = path.Corners[i - 1], b = path.Corners[i];
            if (MathF.Sign(a.Z) != MathF.Sign(b.Z))
            {
                // Share of the leg walked when it reaches z = 0: from z = -10 to z = 10 it is -10
                // / -20 = 0.5. The signs differ here, so the divisor cannot be zero.
                float t = a.Z / (a.Z - b.Z);
                Assert.True(MathF.Abs(a.X + ((b.X - a.X) * t)) > 15f, $"segment {a} -> {b} crosses the wall");
            }
        }
    }

    [Fact]
    public void A_walled_pen_gives_a_partial_route_to_its_nearest_reachable_point()
    {
        using var f = new PhysicsFixture();
        Yard();
        var path = new NavPath();
        // The query still returns true for an enclosed goal; only the status tells a partial route
        // from a complete one.
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-10f, 0f, 20f), new Vector3(20f, 0f, 20f), Engine.Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Just outside a wall of the pen: every side is as near as the others.
        Vector3 end = path.Corners[^1];
        // The pen's outer faces are 4.5 m from its centre, so an end 5 to 6.5 m away is outside
        // but close by.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(20f, 20f)), 5f, 6.5f);
        Assert.True(MathF.Max(MathF.Abs(end.X - 20f), MathF.Abs(end.Z - 20f)) > 5f, $"{end} is not outside the pen");
    }

    [Fact]
    public void No_route_starts_off_the_ground_or_outside_the_asked_areas()
    {
        using var f = new PhysicsFixture();
        Yard();
        var path = new NavPath();
        // The ground ends at x = 30, so a start at x = 100 has nothing beneath it.
        Assert.False(Engine.Navigation.CalculatePath(new Vector3(100f, 0f, 0f), Vector3.Zero, Engine.Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.None, path.Status);
        Assert.Empty(path.Corners);
        // The same two points give a complete route with AllAreas, so the empty area mask alone
        // makes this query fail.
        Assert.False(Engine.Navigation.CalculatePath(new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f), 0, path));
        Assert.False(path.Found);
    }

    [Fact]
    public void A_grid_built_on_the_cells_of_one_let_go_knows_nothing_of_its_walls()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        GameObject shed = PhysicsFixture.Box("Shed", new Vector3(-20f, 1.5f, 15f), new Vector3(12f, 3f, 2f));
        var path = new NavPath();
        // No Rebuild has been called here, so the query itself has to bring the grid up to date.
        // The shed covers x from -26 to -14 and blocks the straight line.
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f), Engine.Navigation.AllAreas, path));
        Assert.True(path.Corners.Length > 2, "the shed is walked round");

        // The same ground without the shed: the new grid takes the old one's cells and search pages.
        EngineObject.DestroyImmediate(shed);
        // The shed must be gone before this call, hence DestroyImmediate above; otherwise its
        // collider could still be built into the new grid.
        Engine.Navigation.Rebuild();
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f), Engine.Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal([new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f)], path.Corners);
    }

    [Fact]
    public void A_scene_load_makes_the_data_stale_and_the_next_query_rebuilds_it()
    {
        using var f = new PhysicsFixture();
        Yard();
        NavGrid before = Engine.Navigation.Grid;
        // Reading Grid twice gives the same object, so the read alone does not rebuild. That makes
        // the NotSame check below evidence of the stale mark.
        Assert.Same(before, Engine.Navigation.Grid);
        PhysicsFixture.Box("Shed", new Vector3(-20f, 1.5f, 15f), new Vector3(12f, 3f, 2f));
        Engine.Navigation.MarkStale();
        var path = new NavPath();
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-20f, 0f, 5f), new Vector3(-20f, 0f, 25f), Engine.Navigation.AllAreas, path));
        Assert.NotSame(before, Engine.Navigation.Grid);
        Assert.True(path.Corners.Length > 2, "the new shed is walked round");
    }
}
