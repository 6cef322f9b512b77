/*
 * Builds the ground and the car that the vehicle tests share; both only create objects, so the
 * caller needs a running physics fixture first and must step it afterwards.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Vehicles;

/// <summary>A plain four-wheeled car on a large flat ground, built in code.</summary>
internal static class TestCar
{
    public static void Ground()
    {
        var ground = new GameObject("Ground");
        // A box 1 high centred at -0.5 has its top face at y = 0, the height the tests reckon
        // from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
    }

    public static VehicleController Build(Vector3 at, float topSpeed = 40f)
    {
        var car = new GameObject("Car");
        car.Transform.Position = at;
        Rigidbody rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        VehicleController v = car.AddComponent<VehicleController>();
        v.TopSpeed = topSpeed;
        // Wheels 0 and 1 sit at the front (+Z) and steer; 2 and 3 at the rear drive and take the
        // handbrake.
        v.Wheels =
        [
            new VehicleWheel { Position = new Vector3(-0.9f, -0.3f, 1.4f), Steer = true },
            new VehicleWheel { Position = new Vector3(0.9f, -0.3f, 1.4f), Steer = true },
            new VehicleWheel { Position = new Vector3(-0.9f, -0.3f, -1.4f), Drive = true, Handbrake = true },
            new VehicleWheel { Position = new Vector3(0.9f, -0.3f, -1.4f), Drive = true, Handbrake = true },
        ];
        return v;
    }
}
