/*
 * Drives the vehicles of the shipped ProvingGround scene and walks its farmer, as a player would
 * after picking a slot. Each test registers audio and content, loads the scene and lets it settle
 * before PlayerSwitcher hands over control. Static input then moves the selected player while the
 * host runs, and the results are read from the vehicle registry and from scene objects.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class ProvingGroundTests
{
    [Theory]
    [InlineData(0, "Tractor")]
    [InlineData(1, "Harvester")]
    [InlineData(2, "CottonHarvester")]
    [InlineData(3, "Truck")]
    public void Each_vehicle_of_the_proving_ground_drives_off_under_its_chase_camera(int slot, string name)
    {
        using var host = new HeadlessHost(ShippedGame.ContentRoot, null, 12345, typeof(My_Cam_Sc).Assembly);
        AudioSystem.Install();
        GameContent.Register();
        host.LoadScene("ProvingGround");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        host.RunSeconds(1);
        PlayerSwitcher switcher = EngineObject.FindObjectOfType<PlayerSwitcher>()!;
        switcher.Select(slot);
        // The registry must follow the switcher: slot 3 has to yield the truck and not the trolley
        // behind it.
        VehicleController car = VehicleRegistry.Instance!.PlayerVehicle!;
        Assert.Equal(name, car.Name);
        Vector3 start = car.Transform.Position;
        Assert.All(car.Wheels, w => Assert.True(w.Grounded, $"{name} wheel off the ground at rest"));

        VehicleInput.Throttle = 1f;
        host.RunSeconds(4);
        Assert.True(car.Speed > 8f, $"{name} reached {car.Speed} km/h");
        // An up component above 0.97 allows a tilt of about 14 degrees.
        Assert.True(car.Transform.Up.Y > 0.97f, $"{name} stays upright");
        // The vehicles start out facing +Z, so the gain in Z measures the way forward.
        Assert.True(car.Transform.Position.Z > start.Z + 5f);
        VehicleCamera cam = VehicleRegistry.Instance.PlayerCamera!;
        Assert.Same(car.Transform, cam.Target);
        Assert.True(cam.Transform.Position.Z < car.Transform.Position.Z, "the camera chases from behind");
    }

    [Fact]
    public void The_trolley_follows_the_truck_on_its_hinge_and_the_farmer_walks()
    {
        using var host = new HeadlessHost(ShippedGame.ContentRoot, null, 12345, typeof(My_Cam_Sc).Assembly);
        AudioSystem.Install();
        GameContent.Register();
        host.LoadScene("ProvingGround");
        GameObject trolley = GameObject.Find("Trolley")!;
        Assert.True(trolley.GetComponent<HingeJoint>()!.ConnectedBody is not null);
        PlayerSwitcher switcher = EngineObject.FindObjectOfType<PlayerSwitcher>()!;
        host.RunSeconds(0.5);
        switcher.Select(3);
        VehicleInput.Throttle = 1f;
        host.RunSeconds(4);
        VehicleController truck = VehicleRegistry.Instance!.PlayerVehicle!;
        Assert.True(trolley.GetComponent<HingeJoint>()!.IsConnected);
        float gap = Vector3.Distance(truck.Transform.Position, trolley.Transform.Position);
        // After four seconds of pulling, the gap must still fit the hinge: a lost trolley would
        // fall behind, and one pushed into the truck would come closer.
        Assert.InRange(gap, 5.5f, 7f);
        // The throttle is released before control passes to the farmer, because the input is
        // shared static state.
        VehicleInput.Throttle = 0f;

        switcher.Select(4);
        GameObject farmer = GameObject.Find("Farmer")!;
        Vector3 at = farmer.Transform.Position;
        Input.SetVirtualAxis(Input.Vertical, 1f);
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(at, farmer.Transform.Position) > 4f);
        Assert.Equal("Walk", farmer.GetComponent<Animator>()!.CurrentState);
        Assert.True(GameObject.Find("FootCamera")!.ActiveSelf);
    }
}
