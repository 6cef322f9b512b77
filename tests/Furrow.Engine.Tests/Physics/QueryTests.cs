/*
 * Checks casts, sphere overlaps and closest points against axis-aligned or quarter-turned boxes,
 * so that expected results follow from centre and half size. Each scene is stepped once before it
 * is queried. Triggers are treated differently by the queries: casts ignore them, while an overlap
 * includes them unless asked not to.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

[Collection("Engine statics")]
public class QueryTests
{
    [Fact]
    public void Casts_pass_through_triggers_and_stop_at_the_first_solid_collider()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Zone", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), trigger: true);
        GameObject wall = PhysicsFixture.Box("Wall", new Vector3(0f, 0f, 6f), new Vector3(4f, 4f, 1f));
        PhysicsFixture.Box("Far", new Vector3(0f, 0f, 9f), new Vector3(4f, 4f, 1f));
        f.Steps(1);

        // Along the line come the trigger from z = 2 to 4, the wall's face at 5.5 and the far box
        // at 8.5. The normal points back towards the start.
        Assert.True(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f), out RaycastHit hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(5.5f, hit.Point.Z, 3);
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Ends at z = 5, past the trigger but half a metre short of the wall.
        Assert.False(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 5f)), "a line that ends inside only the trigger hits nothing");
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider!.GameObject);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Sphere_overlap_finds_solids_and_triggers_unless_told_otherwise()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Box("Zone", new Vector3(1f, 0f, 0f), Vector3.One, trigger: true);
        PhysicsFixture.Box("Rock", new Vector3(-1f, 0f, 0f), Vector3.One);
        PhysicsFixture.Box("Away", new Vector3(10f, 0f, 0f), Vector3.One);
        f.Steps(1);

        // Both boxes begin 0.5 from the centre, so a radius of 0.6 just reaches them. The names
        // are sorted because the test does not rely on the order of the results.
        string[] names = [.. Engine.Physics.OverlapSphere(Vector3.Zero, 0.6f).Select(c => c.Name).Order()];
        Assert.Equal(["Rock", "Zone"], names);
        Assert.Equal(["Rock"], Engine.Physics.OverlapSphere(Vector3.Zero, 0.6f, includeTriggers: false).Select(c => c.Name));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0f, 5f, 0f), 1f));
    }

    [Fact]
    public void Closest_point_lies_on_the_surface_outside_and_is_the_point_itself_inside()
    {
        using var f = new PhysicsFixture();
        GameObject wall = PhysicsFixture.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 4f, 2f));
        wall.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // now 2 wide in X, 10 deep in Z
        f.Steps(1);
        BoxCollider box = wall.GetComponent<BoxCollider>()!;

        Vector3 near = box.ClosestPoint(new Vector3(-5f, 0f, 5f));
        Assert.Equal(-1f, near.X, 3);
        Assert.Equal(5f, near.Z, 3);
        // Beyond the box on two axes, so both are clamped: x from 3 to 1 and z from -3 to 0, which
        // is the box's edge.
        Vector3 corner = box.ClosestPoint(new Vector3(3f, 0f, -3f));
        Assert.Equal(1f, corner.X, 3);
        Assert.Equal(0f, corner.Z, 3);
        // Compared exactly: a point inside comes back unchanged instead of being pushed out to the
        // surface.
        Assert.Equal(new Vector3(0.5f, 0f, 4f), box.ClosestPoint(new Vector3(0.5f, 0f, 4f)));
    }
}
