/*
 * Drives a complete car through the physics engine and checks its speed, direction, gears,
 * steering and rest position. Setup builds and settles the car, then a test sets the static
 * VehicleInput values or a key, advances the fixture and reads the controller. Inputs stay in
 * force until changed, so one assignment holds a pedal down over many steps. A step lasts 0.02 s,
 * which turns the step counts into times: 50 steps are one second.
 */
using System.Numerics;
using Furrow.Engine.Tests.Physics;

namespace Furrow.Engine.Tests.Vehicles;

[Collection("Engine statics")]
public class VehicleControllerTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, hence the using block in the
    /// tests.
    /// </summary>
    private static (PhysicsFixture Fixture, VehicleController Car) Setup()
    {
        var f = new PhysicsFixture();
        TestCar.Ground();
        VehicleController car = TestCar.Build(new Vector3(0f, 1.2f, 0f));
        f.Steps(50); // settle on the springs
        return (f, car);
    }

    [Fact]
    public void The_car_settles_level_on_its_suspension_and_stands_still()
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            // Measured after settling, so the next two seconds show creep or bouncing and not the
            // drop from 1.2.
            Vector3 before = car.Transform.Position;
            f.Steps(100);
            Assert.True(Vector3.Distance(before, car.Transform.Position) < 0.01f);
            Assert.All(car.Wheels, w => Assert.True(w.Grounded));
            Assert.True(car.Transform.Up.Y > 0.999f);
            Assert.InRange(car.Transform.Position.Y, 0.8f, 1.1f);
            Assert.True(car.Speed < 0.05f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Full_throttle_reaches_the_top_speed_of_the_preset(int preset)
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            VehicleRegistry.Ensure().SetBehavior(preset);
            VehicleInput.Throttle = 1f;
            f.Steps(1000);
            // 40 is the default topSpeed of TestCar.Build, which Setup leaves alone; the preset
            // only scales it.
            float top = 40f * HandlingPresets.All[preset].TopSpeedScale;
            Assert.Equal(top, car.EffectiveTopSpeed, 3);
            // After 20 seconds the car may still lack a tenth of its top speed, but may exceed it
            // by no more than 1%.
            Assert.InRange(car.Speed, top * 0.9f, top * 1.01f);
            Assert.Equal(1, car.Direction);
            Assert.Equal(car.GearRatios.Length, car.Gear);
            Assert.True(car.Rpm > car.IdleRpm);
            Assert.True(car.Transform.Up.Y > 0.99f, "stays upright");
        }
    }

    [Fact]
    public void The_brake_pedal_from_standstill_reverses_and_direction_reads_minus_one()
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            // Goes in through the key, not through VehicleInput, so the mapping from keyboard to
            // pedal is tested as well.
            Input.SetKey(KeyCode.S, true);
            f.Steps(150);
            Assert.Equal(-1, car.Direction);
            Assert.Equal(-1, car.Gear);
            Assert.True(car.ForwardSpeed < -1f);
            Assert.InRange(car.Speed, 1f, car.ReverseSpeed * 1.01f);
            Assert.True(car.Transform.Position.Z < -1f);
        }
    }

    [Fact]
    public void Braking_at_speed_stops_within_a_bounded_distance()
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            VehicleInput.Throttle = 1f;
            f.Steps(600);
            // Speed reads in km/h: the top speed of 40 is 40 / 3.6, about 11 m/s, the figure used
            // for the braking distance below.
            Assert.True(car.Speed > 35f);
            VehicleInput.Throttle = 0f;
            VehicleInput.Brake = 1f;
            float startZ = car.Transform.Position.Z;
            int steps = 0;
            // The cap of 500 ends the loop for a car that never stops, which then fails the check
            // for fewer than 200 steps, or 4 seconds.
            while (car.ForwardSpeed > 0.05f && steps < 500)
            {
                f.Steps(1);
                steps++;
            }
            float distance = car.Transform.Position.Z - startZ;
            // 11 m/s against about 0.9 g of tyre grip: some 7 m; far less than 20 m.
            Assert.InRange(distance, 3f, 15f);
            Assert.True(steps < 200);
        }
    }

    [Fact]
    public void Stopping_the_engine_leaves_the_car_standing_with_speed_zero()
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            VehicleInput.Throttle = 1f;
            f.Steps(200);
            car.StopEngine();
            // Read before another step runs: StopEngine itself must bring the speed to zero.
            Assert.Equal(0f, car.Speed);
            Vector3 at = car.Transform.Position;
            // The throttle is still at 1 here, so standing still proves that a stopped engine
            // ignores the pedal. It also lets the car pull away after StartEngine without new
            // input.
            f.Steps(150);
            Assert.False(car.EngineRunning);
            Assert.True(car.Speed < 0.1f, $"speed {car.Speed}");
            Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.3f);
            Assert.Equal(0f, car.EnginePitch);

            car.StartEngine();
            f.Steps(100);
            Assert.True(car.Speed > 5f, "the held pedal drives again once the engine runs");
        }
    }

    [Fact]
    public void A_car_that_cannot_be_controlled_ignores_the_pedals_and_the_registry_preset_changes_handling()
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            car.CanControl = false;
            VehicleInput.Throttle = 1f;
            f.Steps(100);
            Assert.True(car.Speed < 0.1f);

            VehicleRegistry reg = VehicleRegistry.Ensure();
            reg.SetBehavior(4);
            Assert.Equal("Fun", car.CurrentHandling.Name);
            // No preset has index 99; the call must leave the earlier choice in place and not
            // throw.
            reg.SetBehavior(99);
            Assert.Equal("Fun", car.CurrentHandling.Name);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Presets_differ_in_how_quickly_and_how_far_the_wheels_turn(int preset)
    {
        (PhysicsFixture f, VehicleController car) = Setup();
        using (f)
        {
            VehicleRegistry.Ensure().SetBehavior(preset);
            VehicleInput.Steer = 1f;
            f.Steps(5); // 0.1 s
            // The wheels turn at SteerRate degrees per second up to MaxSteerAngle. In 0.1 s a rate
            // of 200 would give 20 degrees, or the maximum if that is smaller.
            Assert.Equal(MathF.Min(car.MaxSteerAngle, HandlingPresets.All[preset].SteerRate * 0.1f), car.SteerAngle, 2);
        }
    }
}
