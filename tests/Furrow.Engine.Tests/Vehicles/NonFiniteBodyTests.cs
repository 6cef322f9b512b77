/*
 * Feeds NaN or infinity into a car's rigid body and checks that the engine freezes that body while
 * the rest of the simulation carries on. PhysicsFixture supplies the stepping, TestCar the ground
 * and the car, and the static Log shows what was reported.
 */
using System.Numerics;
using Furrow.Engine.Tests.Physics;

namespace Furrow.Engine.Tests.Vehicles;

/// <summary>A body whose state turns non-finite is stopped, not passed on to the solver.</summary>
[Collection("Engine statics")]
public sealed class NonFiniteBodyTests
{
    public static TheoryData<string> Faults => ["NaN velocity", "infinite force", "NaN position"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_body_that_turns_non_finite_is_reported_frozen_and_logged_once(string fault)
    {
        using var f = new PhysicsFixture();
        TestCar.Ground();
        VehicleController car = TestCar.Build(new Vector3(0f, 1.2f, 0f));
        // The crate is the control: it must neither freeze nor be thrown about by the car's broken
        // state.
        var bystander = new GameObject("Crate");
        bystander.Transform.Position = new Vector3(6f, 0.5f, 0f);
        bystander.AddComponent<BoxCollider>();
        Rigidbody crate = bystander.AddComponent<Rigidbody>();
        // The scene runs in a healthy state first, so the fault strikes bodies already being
        // simulated.
        f.Steps(20);
        Rigidbody body = car.Body!;
        switch (fault)
        {
            case "NaN velocity":
                body.Velocity = new Vector3(float.NaN, 0f, 0f);
                break;
            case "infinite force":
                body.AddForce(new Vector3(0f, float.PositiveInfinity, 0f));
                break;
            default:
                car.Transform.Position = new Vector3(0f, float.NaN, 0f);
                break;
        }

        // Many steps after the fault give a repeated message the chance to show up in the count
        // below.
        f.Steps(500);

        Assert.True(body.IsFrozen);
        Assert.False(crate.IsFrozen);
        Assert.Equal(1, Log.Entries.Count(e => e.Message.StartsWith("physics: the body of 'Car' is frozen", StringComparison.Ordinal)));
        Vector3 p = car.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the car stands at {p}");
        // The ground's top is at 0 and the crate started at 0.5, so this range means it is still
        // resting there.
        Assert.InRange(bystander.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void A_wheel_posed_onto_its_own_vehicle_leaves_every_body_finite()
    {
        // Once this drove the vehicle to NaN within a second; placing a body now moves it at once.
        using var f = new PhysicsFixture();
        TestCar.Ground();
        VehicleController car = TestCar.Build(new Vector3(0f, 1.2f, 0f));
        f.Steps(20);
        // Makes the wheel's pose write to the transform of the car that the wheel hangs on.
        car.Wheels[0].Visual = car.Transform;
        VehicleInput.Throttle = 1f;
        VehicleInput.Steer = 1f;

        f.Steps(500);

        Vector3 p = car.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the car stands at {p}");
        // Either outcome is accepted, frozen or not, but the freeze and its log message must come
        // together.
        Assert.True(car.Body!.IsFrozen == Log.Entries.Any(e => e.Message.StartsWith("physics: the body of 'Car' is frozen", StringComparison.Ordinal)));
    }
}
