/*
 * Moves bodies by their transforms and checks them before any further step, then again after the
 * simulation has run on. The first test follows a whole car until it settles, the second compares
 * a short shift with a long one, and the third asks rays where moved boxes now are. Each test
 * steps once or more before it moves anything, so the bodies are already part of the simulation.
 */
using System.Numerics;
using Furrow.Engine.Tests.Vehicles;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Game code placing a body by its transform: the body is there at once, whatever it is.</summary>
[Collection("Engine statics")]
public class PlacementTests
{
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(20f, 90f)]
    [InlineData(47f, 200f)]
    [InlineData(30f, 315f)]
    public void A_car_placed_away_settles_on_the_point_with_finite_values(float distance, float heading)
    {
        using var f = new PhysicsFixture();
        TestCar.Ground();
        VehicleController car = TestCar.Build(new Vector3(0f, 1.2f, 0f));
        f.Steps(50);
        // The factors 0.6 and 0.8 keep the offset's length equal to distance: 20 gives (12, -16),
        // which is 20 m from the origin.
        Vector3 point = new(distance * 0.6f, 1.2f, -distance * 0.8f);
        car.Transform.Position = point;
        car.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);

        // No step lies between the placement and these checks, so the body must take over the
        // position and rotation straight away.
        Assert.Equal(point, car.Body!.Position);
        Assert.True(Quaternion.Dot(car.Transform.Rotation, car.Body.Rotation) > 0.9999f);
        float highest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            // The peak is tracked at each step, since a car thrown upwards would have landed again
            // by the end of the 3 seconds.
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Vector3 p = car.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"lost at {p}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z)) < 0.1f, $"settled at {p}, placed at {point}");
        Assert.True(highest < point.Y + 0.1f, $"thrown up to {highest}");
        Assert.True(car.Transform.Up.Y > 0.999f);
        float yaw = car.Transform.LocalEulerAngles.Y;
        // Shifting by 180 before wrapping and back afterwards gives the signed difference, so
        // angles on either side of 0 compare as close: yaw 359.5 against heading 0 gives -0.5, not
        // 359.5.
        Assert.True(MathF.Abs(Rotations.Wrap360(yaw - heading + 180f) - 180f) < 1f, $"turned to {yaw}, placed at {heading}");
    }

    [Fact]
    public void A_teleported_body_leaves_its_speed_behind_and_a_short_nudge_keeps_it()
    {
        using var f = new PhysicsFixture();
        GameObject box = PhysicsFixture.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, body: true, gravity: false);
        Rigidbody rb = box.GetComponent<Rigidbody>()!;
        f.Steps(1);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        // A shift of 0.2 m counts as a nudge and keeps the speed, while the jump of nearly 40 m
        // below clears both linear and angular velocity.
        box.Transform.Position += new Vector3(0.2f, 0f, 0f);
        Assert.Equal(new Vector3(3f, 0f, 0f), rb.Velocity);
        box.Transform.Position = new Vector3(40f, 10f, 0f);
        Assert.Equal(new Vector3(40f, 10f, 0f), rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void Rays_meet_moved_walls_and_kinematic_bodies_where_they_were_put()
    {
        using var f = new PhysicsFixture();
        GameObject wall = PhysicsFixture.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        GameObject gate = PhysicsFixture.Box("Gate", new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, 1f), body: true, kinematic: true);
        f.Steps(1);
        wall.Transform.Position = new Vector3(50f, 0f, 10f);
        gate.Transform.Position = new Vector3(0f, 0f, 5f);
        // Passes when the ray hits nothing or hits something other than the wall; the gate now
        // stands in the way at z = 5.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out RaycastHit near, 20f) && near.Collider!.Name == "Wall");
        Assert.True(Engine.Physics.Raycast(new Vector3(50f, 0f, 0f), Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out RaycastHit g, 20f));
        Assert.Equal("Gate", g.Collider!.Name);
        // The gate's near face is half a metre before its centre. Where it stood before, at z =
        // 30, it would be beyond the ray's 20 m.
        Assert.Equal(4.5f, g.Distance, 2);
    }
}
