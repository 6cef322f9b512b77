/*
 * Tests how DriveBehaviourChanger switches the driving preset and then moves the vehicle camera to
 * a new distance, height and target over time. Build wires a camera and a car by hand;
 * SetBehaviour starts the change and the host's frames carry it on. The last test covers
 * CameraConfig, which applies its settings in one call to the camera held by the registry.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class DriveBehaviourChangerTests
{
    private static (DriveBehaviourChanger Changer, VehicleCamera Cam, VehicleController Car) Build(float camDistance, float distance)
    {
        var camObj = new GameObject("VehicleCamera");
        VehicleCamera cam = camObj.AddComponent<VehicleCamera>();
        cam.Distance = camDistance;
        cam.Height = 2f;
        var carObj = new GameObject("Tractor");
        carObj.AddComponent<Rigidbody>().UseGravity = false;
        VehicleController car = carObj.AddComponent<VehicleController>();
        DriveBehaviourChanger changer = carObj.AddComponent<DriveBehaviourChanger>();
        changer.Cam = cam;
        changer.Distance = distance;
        changer.Height = 4.5f;
        changer.SetCamera = true;
        changer.Type = DriveControlType.Drift;
        return (changer, cam, car);
    }

    /// <summary>
    /// The rows approach the goal from below, from above and from the goal itself: 3 towards 8.5
    /// ends on 9, 12 towards 6.5 ends on 6, and 7 stays at 7.
    /// </summary>
    [Theory]
    [InlineData(3f, 8.5f, 9f)]
    [InlineData(12f, 6.5f, 6f)]
    [InlineData(7f, 7f, 7f)]
    public void The_camera_distance_eases_in_whole_steps_and_ends_on_the_whole_number_past_the_goal(float from, float goal, float end)
    {
        using var host = new HeadlessHost();
        (DriveBehaviourChanger changer, VehicleCamera cam, VehicleController car) = Build(from, goal);
        host.Step();
        changer.SetBehaviour();
        // Index 2 is the preset that the Drift type set in Build selects.
        Assert.Equal(2, VehicleRegistry.CurrentPresetIndex);
        Assert.False(cam.AutoFocus);

        var seen = new List<float> { cam.Distance };
        // These 0.45 s fall inside the routine's opening half-second wait, so the distance must
        // not have moved yet.
        host.RunSeconds(0.45);
        Assert.Equal(from, cam.Distance);
        // Records a value whenever the distance changes, which leaves the path of the easing and
        // not just its end.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            if (cam.Distance != seen[^1])
                seen.Add(cam.Distance);
        }

        Assert.Equal(end, cam.Distance);
        // The first entry is the starting distance; the values after it must be whole.
        Assert.All(seen.Skip(1), d => Assert.Equal(MathF.Round(d), d));
        // A list equal to its sorted self shows that the distance never turned back on its way.
        Assert.Equal(from <= goal ? seen.Order().ToArray() : seen.OrderDescending().ToArray(), seen.ToArray());
        Assert.Equal(4.5f, cam.Height);
        Assert.Same(car.Transform, cam.Target);
    }

    [Fact]
    public void The_height_and_target_wait_half_a_second_and_a_paused_game_holds_the_routine()
    {
        using var host = new HeadlessHost();
        (DriveBehaviourChanger changer, VehicleCamera cam, _) = Build(3f, 8.5f);
        host.Step();
        Time.TimeScale = 0f;
        // The routine starts while time stands still, so its wait cannot run out until the time
        // scale returns to 1.
        changer.SetBehaviour();
        host.RunSeconds(2);
        Assert.Equal(3f, cam.Distance);
        Assert.Equal(2f, cam.Height);
        Time.TimeScale = 1f;
        host.RunSeconds(3);
        Assert.Equal(9f, cam.Distance);
    }

    [Fact]
    public void Without_control_nothing_changes_and_without_set_camera_the_camera_focuses_itself()
    {
        using var host = new HeadlessHost();
        (DriveBehaviourChanger changer, VehicleCamera cam, VehicleController car) = Build(3f, 8.5f);
        host.Step();
        // Starts from preset 0, so a call that should be ignored would show up as a change to 2.
        VehicleRegistry.Ensure().SetBehavior(0);
        car.CanControl = false;
        changer.SetBehaviour();
        host.RunSeconds(3);
        Assert.Equal(0, VehicleRegistry.CurrentPresetIndex);
        Assert.Equal(3f, cam.Distance);

        car.CanControl = true;
        // The preset still changes without SetCamera, but the distance stays at 3 and AutoFocus is
        // switched on.
        changer.SetCamera = false;
        changer.SetBehaviour();
        host.RunSeconds(3);
        Assert.True(cam.AutoFocus);
        Assert.Equal(3f, cam.Distance);
        Assert.Equal(2, VehicleRegistry.CurrentPresetIndex);
    }

    [Fact]
    public void Camera_config_applies_to_the_registry_camera_only_from_a_vehicle()
    {
        using var host = new HeadlessHost();
        (_, VehicleCamera cam, VehicleController car) = Build(3f, 8.5f);
        VehicleRegistry reg = VehicleRegistry.Ensure();
        reg.PlayerCamera = cam;
        // The crate has no VehicleController, so the same call that works on the tractor below
        // leaves the camera alone.
        var plain = new GameObject("Crate").AddComponent<CameraConfig>();
        plain.SetCameraSettings();
        Assert.Equal(3f, cam.Distance);

        CameraConfig config = car.GameObject.AddComponent<CameraConfig>();
        config.SetCameraSettings();
        Assert.Equal((10f, 5f), (cam.Distance, cam.Height));
        Assert.Same(car.Transform, cam.Target);
    }
}
