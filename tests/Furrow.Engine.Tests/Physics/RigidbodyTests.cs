/*
 * Checks how a Rigidbody answers to late creation, constraints, forces, drag, kinematic mode and
 * repeated runs. Expected values come from simple motion sums with steps of 0.02 s, so 50 steps
 * are one second. Continuous forces are added again before each step, while impulses and velocity
 * changes are given once. Gravity is switched off where only the applied force should count.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

[Collection("Engine statics")]
public class RigidbodyTests
{
    /// <summary>
    /// Freezes X and Z movement and all rotation, leaving only Y movement free.
    /// </summary>
    private const RigidbodyConstraints VerticalOnly = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionY;

    [Fact]
    public void A_collider_given_a_rigidbody_afterwards_becomes_part_of_it_and_leaves_no_static_behind()
    {
        using var f = new PhysicsFixture();
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        f.Steps(1);
        // The usual order is turned round here: the collider has already been through a step as a
        // static before the body arrives and has to take it over.
        crate.AddComponent<Rigidbody>();

        // The empty static once broke the next step.
        f.Steps(30);

        Assert.True(crate.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Freezing_all_but_vertical_position_leaves_a_car_able_to_fall_but_not_slide_or_turn()
    {
        using var f = new PhysicsFixture();
        GameObject car = PhysicsFixture.Box("Car", new Vector3(1f, 5f, 2f), new Vector3(2f, 1f, 4f), body: true);
        car.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        Rigidbody rb = car.GetComponent<Rigidbody>()!;
        rb.Mass = 1200f;
        rb.Constraints = VerticalOnly;
        Quaternion start = car.Transform.Rotation;

        for (int i = 0; i < 50; i++)
        {
            // Strong enough to matter if the freeze leaked: 50000 / 1200 is about 42 m/s², or some
            // 20 m along X in this one second.
            rb.AddForce(new Vector3(50000f, 0f, -30000f));
            rb.AddRelativeTorque(new Vector3(2000f, 9000f, 4000f));
            f.Steps(1);
        }

        Vector3 p = car.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Z, 4);
        Assert.True(p.Y < 1f, $"fell to {p.Y}");
        Assert.True(Quaternion.Dot(start, car.Transform.Rotation) > 0.99999f);

        rb.Constraints = RigidbodyConstraints.None;
        // One push is enough: it adds about 0.8 m/s, which over two steps moves the car some 3 cm,
        // past the 1 cm asked for.
        rb.AddForce(new Vector3(50000f, 0f, 0f));
        f.Steps(2);
        Assert.True(car.Transform.Position.X > 1.01f, "free again after the flags are cleared");
    }

    [Fact]
    public void A_continuous_force_accelerates_by_force_over_mass_and_drag_slows_down()
    {
        using var f = new PhysicsFixture();
        GameObject sled = PhysicsFixture.Box("Sled", Vector3.Zero, Vector3.One, body: true, gravity: false);
        Rigidbody rb = sled.GetComponent<Rigidbody>()!;
        rb.Mass = 4f;
        for (int i = 0; i < 50; i++)
        {
            rb.AddRelativeForce(new Vector3(0f, 0f, 8f));
            f.Steps(1);
        }
        Assert.Equal(2f, rb.Velocity.Z, 3); // 8 N / 4 kg for 1 s
        // Half of 2 m/s² over one second squared is 1 m; stepwise integration lands slightly off,
        // hence the single decimal.
        Assert.Equal(1f, sled.Transform.Position.Z, 1);

        rb.Drag = 2f;
        f.Steps(50);
        // Exponential decay at rate 2 for one second leaves 2 × e^-2, about 0.27 m/s; the range
        // allows for how the steps apply it.
        Assert.InRange(rb.Velocity.Z, 0.2f, 0.4f);
    }

    [Fact]
    public void Impulse_torque_and_kinematic_bodies()
    {
        using var f = new PhysicsFixture();
        GameObject ball = PhysicsFixture.Box("Ball", Vector3.Zero, Vector3.One, body: true, gravity: false);
        Rigidbody rb = ball.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        // The impulse shows in the velocity before any step is run, and 3 giving 3 m/s means the
        // body's mass is 1 here.
        Assert.Equal(3f, rb.Velocity.X, 4);
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.Equal(0.6f, ball.Transform.Position.X, 3);
        // One radian per second for 0.2 s is about 11 degrees, so 5 leaves ample room.
        Assert.True(Rotations.Angle(Quaternion.Identity, ball.Transform.Rotation) > 5f);

        GameObject lift = PhysicsFixture.Box("Lift", new Vector3(5f, 0f, 0f), Vector3.One, body: true, kinematic: true);
        f.Steps(20);
        Assert.Equal(new Vector3(5f, 0f, 0f), lift.Transform.Position); // gravity does not move it
        lift.Transform.Position = new Vector3(5f, 1f, 0f);
        f.Steps(1);
        // A kinematic body moved by its transform must still be there after a step.
        Assert.Equal(1f, lift.GetComponent<Rigidbody>()!.Position.Y, 4);
    }

    [Fact]
    public void Deterministic_runs_give_identical_results()
    {
        // Builds, runs and disposes a scene of its own, so the second run starts on a fresh host
        // and shares no objects with the first.
        static Vector3 Run()
        {
            using var f = new PhysicsFixture();
            PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            GameObject last = null!;
            for (int i = 0; i < 8; i++)
            {
                // Each crate starts 5 cm above the one below, shifted sideways and turned a little
                // more. The leaning stack gives many uneven contacts, where a difference in
                // solving order would show in the last crate.
                last = PhysicsFixture.Box($"Crate{i}", new Vector3(0.1f * i, 0.6f + (1.05f * i), 0.05f * i), Vector3.One, body: true);
                last.Transform.Rotation = Rotations.Euler(0f, 7f * i, 0f);
            }
            f.Steps(120);
            return last.Transform.Position;
        }

        // No tolerance is given: the two positions must be equal in each component.
        Assert.Equal(Run(), Run());
    }
}
