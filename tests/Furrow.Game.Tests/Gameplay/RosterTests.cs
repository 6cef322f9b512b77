/*
 * Checks how the game manager switches between farmer, tractor and drone: which object becomes
 * ActivePlayer, which canvases and cameras are showing, and whether the tractor can still be
 * controlled. Each test takes a running fixture from Started, calls a selection, lookup or
 * hand-over method directly and reads the state back at once. The freezing test is different,
 * because constraints only show once the physics has run. All of it works on the engine's static
 * state, so the class shares the "Engine statics" collection, whose classes xUnit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class RosterTests
{
    private static GameFixture Started()
    {
        var f = new GameFixture(GameFixture.Table(15));
        // The drone is given to the manager before Start, so it is in place for the whole run of
        // every test here.
        f.Gm.Drone = GameFixture.Dormant("Drone");
        f.Start();
        return f;
    }

    [Fact]
    public void Selecting_the_cotton_harvester_only_hides_the_canvases()
    {
        using GameFixture f = Started();
        // Switched on first, so the assertion proves that the call hid it and not that it was
        // hidden all along.
        f.WalkCanvas.SetActive(true);
        GameObject? before = f.Gm.ActivePlayer;
        f.Gm.SelectVehicle(VehicleType.cotton_harvestor);
        Assert.False(f.WalkCanvas.ActiveSelf || f.DriveCanvas.ActiveSelf);
        Assert.Same(before, f.Gm.ActivePlayer);
    }

    [Fact]
    public void Selecting_the_drone_hides_the_farmer_and_shows_the_driving_canvas()
    {
        using GameFixture f = Started();
        f.Gm.SelectVehicle(VehicleType.drone);
        Assert.False(f.Man.ActiveSelf || f.ManCamera.ActiveSelf || f.WalkCanvas.ActiveSelf);
        Assert.True(f.DriveCanvas.ActiveSelf);
        Assert.Same(f.Gm.Drone, f.Gm.ActivePlayer);
    }

    [Fact]
    public void Selecting_the_tractor_follows_it_without_control_and_on_foot_keeps_the_tractor_standing()
    {
        using GameFixture f = Started();
        f.Gm.SelectVehicle(VehicleType.Man);
        Assert.Same(f.Man, f.Gm.ActivePlayer);
        Assert.True(f.Tractor.ActiveSelf); // only the camera and canvases change
        Assert.False(f.Camera.GameObject.ActiveSelf);

        f.Gm.SelectVehicle(VehicleType.tractor);
        Assert.Same(f.Tractor, f.Gm.ActivePlayer);
        Assert.Same(f.Tractor.Transform, f.Camera.Target);
        Assert.False(f.DriveCanvas.ActiveSelf);
        Assert.False(f.TractorController.CanControl);
        Assert.False(f.Man.ActiveSelf);
    }

    [Fact]
    public void Hand_over_with_a_position_parks_and_without_one_only_switches_the_camera()
    {
        using GameFixture f = Started();
        Transform p = GameFixture.Point("P", new Vector3(30, 0, 5), 270f);
        // The tractor is set moving so that the zero speed below can only come from the hand-over.
        f.TractorBody.Velocity = new Vector3(4, 0, 0);
        f.Gm.Veh_Con_Hander(VehicleType.tractor, true, false, false, p);
        Assert.True(f.Tractor.ActiveSelf);
        Assert.False(f.TractorController.CanControl);
        Assert.False(f.TractorController.EngineRunning);
        Assert.Equal(0f, f.TractorController.Speed, 3);
        Assert.Equal(new Vector3(30, 0, 5), f.Tractor.Transform.Position);
        Assert.Equal(270f, f.Tractor.Transform.LocalEulerAngles.Y, 2);
        Assert.False(f.Camera.GameObject.ActiveSelf);
        Assert.Same(f.Tractor, f.Gm.DummyVehiclePos);

        // A null position leaves the tractor where the first call parked it, at (30, 0, 5), while
        // the camera object comes back on.
        f.Gm.Veh_Con_Hander(VehicleType.drone, true, true, true, null);
        Assert.True(f.Camera.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(30, 0, 5), f.Tractor.Transform.Position);
    }

    [Theory]
    [InlineData(VehicleType.Man, "ThirdPerson")]
    [InlineData(VehicleType.tractor, "Tractor")]
    [InlineData((VehicleType)9, null)]
    public void Roster_lookups_map_kinds_and_ignore_unknown_values(VehicleType kind, string? expected)
    {
        using GameFixture f = Started();
        // Gives the lookup a previous result, which the row with the undefined value 9 relies on.
        f.Gm.GetOtherVehicle(VehicleType.tractor);
        GameObject? got = f.Gm.GetOtherVehicle(kind);
        Assert.Equal(expected ?? "Tractor", got?.Name); // unknown keeps the previous one
        GameObject? active = f.Gm.ActivePlayer;
        f.Gm.GetVehicle((VehicleType)9);
        Assert.Same(active, f.Gm.ActivePlayer);
    }

    [Fact]
    public void Freezing_leaves_only_vertical_motion()
    {
        using GameFixture f = Started();
        f.TractorHandler.FreezCar();
        // Gravity supplies the vertical motion. Unfrozen, 5 units a second for half a second would
        // slide the body about 2.5 units along X and Z, far over the 0.01 allowed.
        f.TractorBody.UseGravity = true;
        Vector3 start = f.Tractor.Transform.Position;
        f.TractorBody.Velocity = new Vector3(5, 0, 5);
        f.Host.RunSeconds(0.5, 0.02);
        Vector3 moved = f.Tractor.Transform.Position - start;
        Assert.True(MathF.Abs(moved.X) < 0.01f && MathF.Abs(moved.Z) < 0.01f, $"slid {moved}");
        Assert.True(moved.Y < -0.1f, $"did not fall: {moved}");
        f.TractorHandler.UnFreezCar();
        Assert.Equal(RigidbodyConstraints.None, f.TractorBody.Constraints);
    }
}
