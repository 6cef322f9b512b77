/*
 * Times the engine's fixed step on one scene: Run makes the headless host, Build fills the world,
 * and Step moves the farmer and runs one game-loop frame. Neither Build nor Step is handed the
 * host, so it must exist before them and live until the last step. Step's index runs on from
 * warm-up into the timed loop, so the farmer's path has no jump between the two.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench.Physics;

/// <summary>
/// Physics step cost for a field of 1,000 trigger tiles, six vehicles driving over it and the
/// farmer walking, with the bytes allocated per step once warm.
/// </summary>
public static class PhysicsBench
{
    private const int Warmup = 300;
    private const int Measured = 1000;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var host = new HeadlessHost();
        Build(out CharacterMover farmer);

        // Allocated before the byte counter is read, so the array is not charged to the steps.
        var samples = new double[Measured];
        for (int i = 0; i < Warmup; i++)
            Step(farmer, i);
        // Counts this thread's allocations only; anything a step allocates on another thread is
        // not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            Step(farmer, Warmup + i);
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before the sort and the report strings, whose own allocations would otherwise be
        // counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        output.WriteLine("physics: 1000 trigger tiles, 6 vehicles, 1 farmer, fixed step 0.02 s (game loop frame of one step)");
        // Ascending order makes these plain indices: 500 for the median, 950 for p95, the last for
        // the maximum.
        output.WriteLine($"  step median {samples[Measured / 2]:F3} ms, p95 {samples[(int)(Measured * 0.95)]:F3} ms, max {samples[^1]:F3} ms");
        output.WriteLine($"  allocated {bytes / (double)Measured:F1} bytes per step after {Warmup} warm-up steps");
    }

    private static void Step(CharacterMover farmer, int i)
    {
        // The heading turns 0.01 rad a step, a full turn in about 628 steps, so moves of 0.1 ask
        // for a circle of radius 10 rather than a straight line away.
        float a = i * 0.01f;
        farmer.Move(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.1f);
        GameLoop.RunFrame(0.02);
    }

    private static void Build(out CharacterMover farmer)
    {
        var ground = new GameObject("Ground");
        // Half the height of 1 below zero puts the ground's top at y = 0, where the tiles'
        // undersides lie.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);

        var field = new GameObject("Field");
        // 40 by 25 gives the 1,000 tiles the report names; sides of 1.9 on a spacing of 2 leave
        // gaps of 0.1.
        for (int x = 0; x < 40; x++)
        {
            for (int z = 0; z < 25; z++)
            {
                var tile = new GameObject("Tile") { Tag = "Wheat" };
                tile.Transform.SetParent(field.Transform, false);
                tile.Transform.Position = new Vector3((x * 2f) - 40f, 0.1f, (z * 2f) + 5f);
                BoxCollider box = tile.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.9f, 0.2f, 1.9f);
                box.IsTrigger = true;
            }
        }

        for (int v = 0; v < 6; v++)
        {
            VehicleController car = Vehicle(new Vector3((v * 12f) - 30f, 1.2f, 0f));
            // Declared inside the loop so each lambda captures its own value: -1, 0, 1, -1, 0, 1,
            // which steers two cars each way and two straight.
            float steer = (v % 3) - 1;
            car.InputOverride = _ => (0.7f, 0f, steer * 0.4f, false);
            var reaper = new GameObject("Reaper");
            reaper.Transform.SetParent(car.Transform, false);
            // From the car's starting height of 1.2 this spans y 0.1 to 0.7, low enough to overlap
            // tiles that reach 0.2, and it begins at the body's front face, z 2.1.
            reaper.Transform.LocalPosition = new Vector3(0f, -0.8f, 2.6f);
            BoxCollider r = reaper.AddComponent<BoxCollider>();
            r.Size = new Vector3(3f, 0.6f, 1f);
            r.IsTrigger = true;
        }

        var f = new GameObject("Farmer") { Tag = "Player" };
        f.Transform.Position = new Vector3(10f, 0f, -10f);
        farmer = f.AddComponent<CharacterMover>();
    }

    private static VehicleController Vehicle(Vector3 at)
    {
        var car = new GameObject("Vehicle");
        car.Transform.Position = at;
        car.AddComponent<Rigidbody>().Mass = 3000f;
        car.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1.2f, 4.2f);
        VehicleController v = car.AddComponent<VehicleController>();
        // The pair at positive z, the reaper's end, steers; the rear pair drives and takes the
        // handbrake.
        v.Wheels =
        [
            new VehicleWheel { Position = new Vector3(-1f, -0.3f, 1.5f), Steer = true },
            new VehicleWheel { Position = new Vector3(1f, -0.3f, 1.5f), Steer = true },
            new VehicleWheel { Position = new Vector3(-1f, -0.3f, -1.5f), Drive = true, Handbrake = true },
            new VehicleWheel { Position = new Vector3(1f, -0.3f, -1.5f), Drive = true, Handbrake = true },
        ];
        return v;
    }
}
