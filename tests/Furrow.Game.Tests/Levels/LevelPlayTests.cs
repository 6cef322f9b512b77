using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

[Collection("Engine statics")]
public sealed class LevelPlayTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    [Fact]
    public void Traditional_level_one_plough_the_field()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        var pilot = new Autopilot(game.Host);
        Transform tractor = gm.Tractor!.Transform;
        General_ObjectPicker picker = tractor.GetComponentInChildren<General_ObjectPicker>()!;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        pilot.Idle(1.0);
        Assert.True(pilot.Reverse(() => picker.picked_Object is not null, 10), "the plough was never hitched");
        pilot.Idle(1.2);
        Assert.True(pilot.Drive(tractor, [P(17, 10), P(17, 48), P(13, 55), P(20, 61), P(27, 55), P(23, 48), P(23, 12)], 14f, 150, stopWhen: () => ui.IsCompleted),
            $"stuck at {tractor.Position}");
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10));
        Assert.True(pilot.Elapsed < gm.Levels[0].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(500, PrefKeys.GetCoins());
        Assert.Equal(1, Prefs.GetInt("UnlockLevel0", 0));
    }

    [Fact]
    public void Traditional_level_two_harvest_the_wheat_then_park()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 1);
        var pilot = new Autopilot(game.Host);
        Transform harvester = gm.Harvestor!.Transform;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        GameObject bay = GameObject.Find("LevelsParent")!.Transform.Find("Level2/ParkingBay")!.GameObject;
        pilot.Idle(1.0);
        Assert.True(pilot.Drive(harvester, [P(-51.5f, 14), P(-51.5f, 52)], 12f, 120, stopWhen: () => bay.ActiveSelf), $"harvest stuck at {harvester.Position}");
        Assert.False(ui.IsCompleted); // the harvest alone does not finish the level
        Assert.True(pilot.Drive(harvester, [P(-51.5f, 62), P(-62, 72), P(-73, 58), P(-72, 25), P(-56, 5)], 12f, 150, arrive: 6f), $"lost on the way to the shed: {harvester.Position}\n{string.Join("\n", pilot.Trace.TakeLast(40))}");
        Assert.True(pilot.Drive(harvester, [P(-44, 2), P(-36, 2)], 7f, 60, arrive: 1.5f), $"never reached the shed: {harvester.Position}");
        pilot.Stop(gm.Harvestor);
        Assert.True(pilot.Run(() => ui.IsCompleted, 8), "parking did not complete the level");
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10));
        Assert.True(pilot.Elapsed < gm.Levels[1].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(1000, PrefKeys.GetCoins());
        Assert.Equal(2, Prefs.GetInt("UnlockLevel0", 0));
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, "Tractor")]
    [InlineData(ModeType.TunnelConstruction, 1, "Harvestor")]
    [InlineData(ModeType.CareerMode, 0, "Truck_Trolly/Truck")]
    public void Steering_right_turns_every_vehicle_right(ModeType mode, int level, string path)
    {
        using var game = new ShippedGame();
        game.Start(mode, level);
        var pilot = new Autopilot(game.Host);
        Transform v = GameObject.Find(path)!.Transform;
        pilot.Idle(1);
        float before = v.EulerAngles.Y;
        pilot.Run(() => false, 3, () => { Input.SetAxis(Input.Vertical, 0.6f); Input.SetAxis(Input.Horizontal, 1f); });
        float turned = Mathf.DeltaAngle(before, v.EulerAngles.Y);
        Assert.True(turned > 10f, $"{path} turned {turned:F1} degrees");
    }
}
