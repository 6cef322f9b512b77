using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>What one vehicle does on open ground: top speed, how fast the steering comes back, how tight it turns.</summary>
public sealed record VehicleTrial(
    string Vehicle, float TopSpeed, float WorkingTopSpeed, float SteerBackSlow, float SteerBackFast, float TurnOnAfterTap, float TurningCircle);

/// <summary>
/// Drives the shipped vehicles on an empty corner of the farm by their input override, on the
/// host's fixed clock, and measures how they handle with their own presets.
/// </summary>
public static class VehicleTrials
{
    public static readonly string[] Vehicles = ["Tractor", "Harvestor", "Cotton_Harvestor", "Truck"];

    private const double Frame = LevelRunner.Frame;

    public static VehicleTrial Run(HeadlessHost host, string vehicle)
    {
        ArgumentNullException.ThrowIfNull(host);
        GamePlayManager gm = LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        VehicleController car = vehicle switch
        {
            "Tractor" => gm.Tractor,
            "Harvestor" => gm.Harvestor,
            "Cotton_Harvestor" => gm.Cotton_Harvestor,
            "Truck" => gm.Truck_Trolly,
            _ => null,
        } ?? throw new InvalidOperationException($"no {vehicle}");
        GameObject go = car.GameObject;
        go.Transform.Root.GameObject.SetActive(true);
        go.SetActive(true);
        gm.Tractor!.InputOverride = static _ => (0f, 0f, 0f, false);
        car.CanControl = true;
        // The preset the game applies while this vehicle is driven, whatever the level set up last.
        if (car.GetComponent<DriveBehaviourChanger>() is { } changer)
            car.Handling = HandlingPresets.All[(int)changer.Type];
        float y = go.Transform.Position.Y + 0.2f;

        float top = TopSpeed(host, car, y, working: false);
        float working = TopSpeed(host, car, y, working: true);
        (float slowBack, _) = SteerBack(host, car, y, 10f);
        (float fastBack, float turnOn) = SteerBack(host, car, y, MathF.Min(25f, top * 0.9f));
        float circle = TurningCircle(host, car, y);
        car.InputOverride = null;
        car.Working = false;
        car.Handling = null;
        return new VehicleTrial(vehicle, top, working, slowBack, fastBack, turnOn, circle);
    }

    private static void Place(VehicleController car, float y)
    {
        car.Transform.Position = new Vector3(-200f, y, -200f);
        car.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        car.Body!.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
    }

    private static float TopSpeed(HeadlessHost host, VehicleController car, float y, bool working)
    {
        Place(car, y);
        car.Working = working;
        car.InputOverride = static _ => (1f, 0f, 0f, false);
        float best = 0f;
        for (int i = 0; i < 25 * 60; i++)
        {
            host.Step(Frame);
            best = MathF.Max(best, car.Speed);
        }
        car.Working = false;
        return best;
    }

    /// <summary>Held at a speed, a 0.4 s tap of full steering: seconds from the release until the wheels are straight, and the degrees it turns on after.</summary>
    private static (float Back, float TurnOn) SteerBack(HeadlessHost host, VehicleController car, float y, float kmh)
    {
        Place(car, y);
        float steer = 0f;
        car.InputOverride = c => (Math.Clamp((kmh - c.Speed) / 4f, 0f, 1f), Math.Clamp((c.Speed - kmh - 2f) / 4f, 0f, 1f), steer, false);
        for (int i = 0; i < 12 * 60; i++)
            host.Step(Frame);
        steer = 1f;
        for (int i = 0; i < 24; i++)
            host.Step(Frame);
        steer = 0f;
        float released = 0f, back = float.NaN;
        float yaw0 = car.Transform.EulerAngles.Y;
        for (int i = 0; i < 5 * 60; i++)
        {
            host.Step(Frame);
            released += (float)Frame;
            if (float.IsNaN(back) && MathF.Abs(car.SteerAngle) < 0.5f)
                back = released;
        }
        float turnOn = MathF.Abs(Rotations.Wrap360(car.Transform.EulerAngles.Y - yaw0 + 180f) - 180f);
        return (back, turnOn);
    }

    /// <summary>Diameter in metres of the circle driven at full lock and walking pace.</summary>
    private static float TurningCircle(HeadlessHost host, VehicleController car, float y)
    {
        Place(car, y);
        car.InputOverride = c => (Math.Clamp((8f - c.Speed) / 4f, 0f, 1f), 0f, 1f, false);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 40 * 60; i++)
        {
            host.Step(Frame);
            if (i < 10 * 60)
                continue;
            Vector3 p = car.Transform.Position;
            (minX, maxX, minZ, maxZ) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        return ((maxX - minX) + (maxZ - minZ)) * 0.5f;
    }
}
