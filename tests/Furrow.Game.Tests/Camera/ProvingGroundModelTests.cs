/*
 * Loads the shipped ProvingGround scene and checks that its models agree with the physics and the
 * game logic. Load prepares a host with audio and content registered; the tests then pick a slot
 * through PlayerSwitcher, feed static input, run frames and read transforms back. ModelBounds
 * measures what is drawn from mesh vertices, so that it can be compared with the ground and with
 * the colliders. Most tests let the scene run for a moment first, because the bodies need time to
 * settle.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Camera;

/// <summary>The models of the proving ground's vehicles, farmer and drone: on the ground, wired to the physics, animated.</summary>
[Collection("Engine statics")]
public class ProvingGroundModelTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Audio and content are set up before
    /// the scene is loaded, and a warning in the log fails the load just as an error does.
    /// </summary>
    private static HeadlessHost Load()
    {
        var host = new HeadlessHost(ShippedGame.ContentRoot, null, 12345, typeof(My_Cam_Sc).Assembly);
        AudioSystem.Install();
        GameContent.Register();
        host.LoadScene("ProvingGround");
        Assert.DoesNotContain(Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
        return host;
    }

    /// <summary>World bounds of every active renderer under <paramref name="root"/>, from the mesh vertices.</summary>
    private static (Vector3 Min, Vector3 Max) ModelBounds(GameObject root)
    {
        // The box starts inside out, so the first vertex replaces both corners. A root without
        // active renderers returns it that way, with Min above Max.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // Moving each vertex by the matrix keeps the box tight around rotated parts, where
            // turning a local box would make it too large.
            Matrix4x4 m = r.Transform.WorldMatrix;
            foreach (Vector3 v in r.Mesh.Vertices)
            {
                Vector3 w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Euler angles come back between 0 and 360, so a swing of -30 reads as 330. This maps it back
    /// to -30, while 180 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData("Tractor")]
    [InlineData("Harvester")]
    [InlineData("CottonHarvester")]
    [InlineData("TruckTrolly")]
    [InlineData("Farmer")]
    [InlineData("Drone")]
    public void Each_model_stands_on_the_ground_and_covers_its_colliders(string name)
    {
        using HeadlessHost host = Load();
        // Gives the bodies two seconds to settle on their suspension before anything is measured.
        host.RunSeconds(2);
        GameObject root = GameObject.Find(name)!;
        (Vector3 min, Vector3 max) = ModelBounds(root);
        // The lowest vertex may sink 0.04 below ground level at y 0 or hover 0.06 above it.
        Assert.InRange(min.Y, -0.04f, 0.06f);

        // The inside-out start doubles as a flag: if no collider passes the filter, cmin stays
        // above cmax and the size comparison is skipped.
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        foreach (Collider c in root.GetComponentsInChildren<Collider>())
        {
            // Bodies only: the farmer's capsule is meant to be rounder than he is.
            if (c.IsTrigger || c.GetComponentInParent<Rigidbody>() is null)
                continue;
            (Vector3 a, Vector3 b) = c.Bounds;
            cmin = Vector3.Min(cmin, a);
            cmax = Vector3.Max(cmax, b);
        }
        if (cmin.X <= cmax.X)
        {
            // The drawn model may fall a little short of the solid shapes: 90 percent of their
            // width and length, 80 percent of their height.
            Vector3 model = max - min, body = cmax - cmin;
            Assert.True(model.X >= body.X * 0.9f && model.Y >= body.Y * 0.8f && model.Z >= body.Z * 0.9f, $"{name}: model {model} is smaller than its colliders {body}");
        }
    }

    /// <summary>
    /// Slot 3 appears twice because choosing the truck also brings the trolley along, and the
    /// trolley has a VehicleController with wheels of its own.
    /// </summary>
    [Theory]
    [InlineData(0, "Tractor")]
    [InlineData(1, "Harvester")]
    [InlineData(2, "CottonHarvester")]
    [InlineData(3, "Truck")]
    [InlineData(3, "Trolley")]
    public void Wheel_models_follow_the_suspension_spin_when_rolling_and_the_front_ones_steer(int slot, string name)
    {
        using HeadlessHost host = Load();
        host.RunSeconds(1);
        EngineObject.FindObjectOfType<PlayerSwitcher>()!.Select(slot);
        VehicleController car = GameObject.Find(name)!.GetComponent<VehicleController>()!;
        Assert.All(car.Wheels, w => Assert.NotNull(w.Visual?.GetComponentInChildren<MeshRenderer>()));
        // Keeps the spin of each wheel at rest, to prove after the drive that it has rolled.
        float[] spin0 = car.Wheels.Select(w => w.SpinDegrees).ToArray();

        VehicleInput.Throttle = 1f;
        VehicleInput.Steer = 0.6f;
        host.RunSeconds(2);
        for (int i = 0; i < car.Wheels.Length; i++)
        {
            VehicleWheel w = car.Wheels[i];
            Transform visual = w.Visual!;
            Assert.True(w.Grounded);
            // The tyre touches the ground: its centre is a radius above it.
            Assert.InRange(visual.Position.Y - w.Radius, -0.05f, 0.05f);
            Assert.NotEqual(spin0[i], w.SpinDegrees);
            // Rolling turns a wheel about its axle and leaves the axle's direction alone, so the
            // angle between the axle and the car's right side shows steering without the spin. The
            // clamp matters because rounding can push the dot product just past 1, where Acos
            // returns NaN.
            Vector3 axle = visual.Right;
            float yaw = MathF.Acos(Math.Clamp(Vector3.Dot(axle, car.Transform.Right), -1f, 1f)) * Mathf.Rad2Deg;
            if (w.Steer)
                Assert.True(yaw > 3f, $"{name}: steering wheel turned {yaw} degrees");
            else
                Assert.True(yaw < 1f, $"{name}: fixed wheel turned {yaw} degrees");
        }
        // VehicleInput is static, so the controls are released before the test ends.
        VehicleInput.Throttle = 0f;
        VehicleInput.Steer = 0f;
    }

    [Fact]
    public void Implement_and_header_models_carry_worker_triggers_and_visual_parts_add_no_solid_colliders()
    {
        using HeadlessHost host = Load();
        GameObject tractor = GameObject.Find("Tractor")!;
        foreach (string n in new[] { "Reaper", "Plow", "Seader", "Duster", "Water_Sprayer" })
        {
            // Implements hang switched off under the tractor, which is why the renderer search
            // below has to include inactive objects.
            Transform? implement = tractor.Transform.Find("Implements/" + n);
            Assert.NotNull(implement);
            Assert.False(implement.GameObject.ActiveSelf, n);
            Assert.True(implement.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length >= 5, n);
            BoxCollider worker = implement.Find("Worker")!.GameObject.GetComponent<BoxCollider>()!;
            Assert.True(worker.IsTrigger, n);
            // The width across the tractor is kept to a plausible working strip of 2 to 6 units.
            Assert.InRange(worker.Size.X, 2f, 6f);
        }
        foreach (string n in new[] { "Harvester", "CottonHarvester" })
        {
            // Headers are in use from the start, so their renderers must turn up without asking
            // for inactive ones.
            Transform header = GameObject.Find(n)!.Transform.Find("Header")!;
            Assert.True(header.Find("Worker")!.GameObject.GetComponent<BoxCollider>()!.IsTrigger, n);
            Assert.NotEmpty(header.GameObject.GetComponentsInChildren<MeshRenderer>());
        }
        foreach (string n in new[] { "Tractor", "Harvester", "CottonHarvester", "TruckTrolly/Truck" })
        {
            GameObject v = GameObject.Find(n)!;
            // The search includes inactive objects and takes the first source it finds, which has
            // to sit under the vehicle's audio group.
            AudioSource engine = v.GetComponentInChildren<AudioSource>(includeInactive: true)!;
            Assert.Equal("All Audio Sources", engine.Transform.Parent!.Name);
            Assert.NotNull(v.GetComponent<VehicleController>()!.Wheels[0].Visual);
        }
        foreach (string n in new[] { "Tractor", "Harvester", "CottonHarvester", "TruckTrolly", "Drone" })
        {
            foreach (Collider c in GameObject.Find(n)!.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                // Solid shapes live on the bodies (and the cotton picker's heads), never on model parts.
                if (!c.IsTrigger)
                    Assert.True(c.GetComponent<Rigidbody>() is not null || c.Name == "Header", $"{n}: solid collider on {c.Name}");
            }
        }
    }

    [Fact]
    public void Every_slot_leaves_exactly_one_camera_drawing_the_screen_and_the_drone_has_its_own()
    {
        using HeadlessHost host = Load();
        host.RunSeconds(0.5);
        PlayerSwitcher switcher = EngineObject.FindObjectOfType<PlayerSwitcher>()!;
        // The slots run from tractor, harvester, cotton harvester and truck with trolley to the
        // farmer at 4 and the drone at 5.
        Assert.Equal(6, switcher.Slots.Length);
        for (int i = 0; i < switcher.Slots.Length; i++)
        {
            switcher.Select(i);
            host.RunSeconds(0.3);
            Engine.Camera? main = RenderWorld.MainCamera;
            Assert.NotNull(main);
            Assert.Same(switcher.Slots[i].Camera, main.GameObject);
            // A camera that Find does not return counts as not drawing, since the pattern fails on
            // null as well as on an inactive object.
            int drawing = new[] { "VehicleCamera", "FootCamera", "DroneCamera" }.Count(c => GameObject.Find(c) is { ActiveInHierarchy: true });
            Assert.Equal(1, drawing);
        }

        // The drone slot: the drone hangs where it was put, its own chase camera close behind it.
        GameObject drone = GameObject.Find("Drone")!;
        // The loop ended on the last slot, so the drone is the selected player here. It gets no
        // input for two seconds and may move by less than 0.02.
        Vector3 at = drone.Transform.Position;
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(at, drone.Transform.Position) < 0.02f, "the drone drifted");
        Vector3 cam = RenderWorld.MainCamera!.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, drone.Transform.Position), 3f, 10f);
        Assert.True(cam.Z < drone.Transform.Position.Z);
        for (int i = 1; i <= 4; i++)
            Assert.NotNull(drone.Transform.Find("Rotor" + i)?.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(drone.Transform.Find("CameraMount"));
        foreach (string payload in new[] { "CropDuster", "water_Sprayer" })
            Assert.False(drone.Transform.Find(payload)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_chase_camera_takes_in_the_trolley_behind_the_truck()
    {
        using HeadlessHost host = Load();
        host.RunSeconds(0.5);
        PlayerSwitcher switcher = EngineObject.FindObjectOfType<PlayerSwitcher>()!;
        switcher.Select(0);
        VehicleCamera cam = VehicleRegistry.Instance!.PlayerCamera!;
        // The tractor's framing distance is the baseline. No frame runs between the two readings,
        // so Select itself has to widen the framing for the longer truck and trolley.
        float tractor = cam.FocusSettings.Distance;
        switcher.Select(3);
        Assert.True(cam.FocusSettings.Distance > tractor + 8f, $"truck and trolley framed from {cam.FocusSettings.Distance} m");
        VehicleInput.Throttle = 1f;
        host.RunSeconds(3);
        VehicleInput.Throttle = 0f;
        // The truck drives towards +Z, so a smaller Z is further back; the camera must trail the
        // trolley by more than 2 units.
        Assert.True(cam.Transform.Position.Z < GameObject.Find("Trolley")!.Transform.Position.Z - 2f, "the camera sits behind the trolley");
    }

    [Fact]
    public void The_farmer_swings_arms_and_legs_while_walking_stands_still_when_idle_and_falls_on_death()
    {
        using HeadlessHost host = Load();
        host.RunSeconds(0.5);
        EngineObject.FindObjectOfType<PlayerSwitcher>()!.Select(4);
        GameObject farmer = GameObject.Find("Farmer")!;
        Animator anim = farmer.GetComponent<Animator>()!;
        Transform leg = farmer.Transform.Find("Rig/LegL")!;
        Transform arm = farmer.Transform.Find("Rig/Body/ArmL")!;

        Input.SetVirtualAxis(Input.Vertical, 1f);
        // The extremes start at 0, the rest pose. A limb that swung one way only would leave one
        // of them at 0, and the product checked below would not be negative.
        float legMin = 0f, legMax = 0f, armMin = 0f, armMax = 0f;
        // Samples sixty frames, one second of walking, because a single frame could catch the
        // limbs anywhere in their swing.
        for (int i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
            float l = Signed(leg.LocalEulerAngles.X), a = Signed(arm.LocalEulerAngles.X);
            (legMin, legMax) = (MathF.Min(legMin, l), MathF.Max(legMax, l));
            (armMin, armMax) = (MathF.Min(armMin, a), MathF.Max(armMax, a));
        }
        Assert.Equal("Walk", anim.CurrentState);
        Assert.True(legMax - legMin > 40f, $"legs swing {legMin}..{legMax}");
        Assert.True(armMax - armMin > 30f, $"arms swing {armMin}..{armMax}");
        Assert.True(legMin * legMax < 0f, "legs swing both ways");

        Input.SetVirtualAxis(Input.Vertical, 0f);
        // Leaves a second for the legs to come back to rest after the stick is released.
        host.RunSeconds(1);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.InRange(Signed(leg.LocalEulerAngles.X), -1f, 1f);

        float heading = farmer.Transform.EulerAngles.Y;
        // The state is played directly on the animator, so this checks the animation and not what
        // leads to a death.
        anim.Play("Death");
        host.RunSeconds(1.5);
        Transform rig = farmer.Transform.Find("Rig")!;
        // A level up axis means that the rig is lying flat. The farmer's root keeps its heading,
        // so the fall has to happen on the rig below it.
        Assert.True(MathF.Abs(rig.Up.Y) < 0.1f, "the farmer lies down");
        Assert.Equal(heading, farmer.Transform.EulerAngles.Y, 0.5f);
        Assert.True(ModelBounds(farmer).Min.Y > -0.06f, "the body stays above the ground");
    }
}
