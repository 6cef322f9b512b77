using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

[Collection("Engine statics")]
public sealed class LevelPlayTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>Backs the tractor onto the implement behind it, then works the east field in two passes.</summary>
    private static Autopilot HitchAndWorkTheField(ShippedGame game, GamePlayManager gm, string implementTag, Func<bool> done)
    {
        var pilot = new Autopilot(game.Host);
        Transform tractor = gm.Tractor!.Transform;
        General_ObjectPicker picker = tractor.GetComponentInChildren<General_ObjectPicker>()!;
        pilot.Idle(1.0);
        Assert.True(pilot.Reverse(() => picker.picked_Object is not null, 10), $"the {implementTag} was never hitched");
        Assert.Equal(implementTag, picker.picked_Object!.Tag);
        pilot.Idle(1.2);
        Assert.True(pilot.Drive(tractor, [P(17, 10), P(17, 48), P(13, 55), P(20, 61), P(27, 55), P(23, 48), P(23, 12)], 14f, 150, stopWhen: done),
            $"field work stuck at {tractor.Position}");
        return pilot;
    }

    [Fact]
    public void Traditional_level_one_plough_the_field()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Autopilot pilot = HitchAndWorkTheField(game, gm, "Plow", () => ui.IsCompleted);
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10));
        Assert.True(pilot.Elapsed < gm.Levels[0].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(500, PrefKeys.GetCoins());
        // The same drive as an input script, so the window can replay it frame for frame.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "furrow-level1-autopilot.script"), pilot.Script.ToString());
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
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "furrow-level2-autopilot.script"), pilot.Script.ToString());
    }

    [Fact]
    public void Traditional_level_three_sow_hand_over_and_walk_to_the_store()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 2);
        Transform tractor = gm.Tractor!.Transform;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Transform level = GameObject.Find("LevelsParent")!.Transform.Find("Level3")!;
        GameObject handOver = level.Find("HandOver")!.GameObject;
        Autopilot pilot = HitchAndWorkTheField(game, gm, "Seader", () => handOver.ActiveSelf);
        Transform sown = level.Find("Seedbed")!.GetChild(0);
        Assert.Equal("Grass", sown.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        Assert.True(pilot.Drive(tractor, [P(23, 6), P(12, -6), P(-8, -12), P(-18, -14)], 14f, 90, arrive: 4f), $"lost on the way to the barn: {tractor.Position}");
        Assert.True(pilot.Drive(tractor, [P(-24, -14)], 6f, 30, arrive: 1.2f), $"never reached the bay: {tractor.Position}");
        pilot.Stop(gm.Tractor);
        Assert.True(pilot.Run(() => gm.ActivePlayer == gm.ThirdPerson, 6), "no hand-over to the farmer");
        Assert.False(gm.Tractor.CanControl);
        Assert.True(gm.ThirdPerson!.ActiveInHierarchy && gm.ThirdPersonCanvas!.ActiveSelf && !gm.Drive_Canvas!.ActiveSelf);
        Assert.True(pilot.Walk(gm.ThirdPerson.Transform, gm.ThirdPersonCamera!.Transform, P(-30, -28.5f), 60, stopWhen: () => ui.IsCompleted),
            $"the farmer never reached the store: {gm.ThirdPerson.Transform.Position}");
        GameObject store = level.Find("StoreZone")!.GameObject;
        Transform bucket = gm.ThirdPerson.Transform.Find("SeedBucket")!;
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10),
            $"store on={store.ActiveSelf} count={store.GetComponent<MissionComplete>()!.Counter} bucket={bucket.Position} active={bucket.GameObject.ActiveInHierarchy} farmer={gm.ThirdPerson.Transform.Position}");
        Assert.True(pilot.Elapsed < gm.Levels[2].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(1500, PrefKeys.GetCoins());
        Assert.Equal(3, Prefs.GetInt("UnlockLevel0", 0));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "furrow-level3-autopilot.script"), pilot.Script.ToString());
    }

    [Fact]
    public void Modern_level_one_load_the_trolley_and_deliver_it_past_the_pond()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 0);
        var pilot = new Autopilot(game.Host);
        Transform truck = gm.Truck_Trolly!.Transform;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        GameObject market = GameObject.Find("CareerLevels")!.Transform.Find("Level1/Market")!.GameObject;
        Assert.True(GameObject.Find("Truck_Trolly/Trolley")!.ActiveSelf);
        pilot.Idle(1.0);
        Assert.True(pilot.Drive(truck, [P(-20, 0), P(-20, 41)], 25f, 60, arrive: 1.5f), $"never reached the loading bay: {truck.Position}");
        pilot.Stop(gm.Truck_Trolly);
        Assert.True(pilot.Run(() => market.ActiveSelf, 6), "the trolley was never loaded");
        Assert.False(ui.IsCompleted);
        Assert.True(pilot.Drive(truck, [P(-20, 84), P(-14, 94), P(0, 96), P(50, 95)], 22f, 90, arrive: 4f, stopWhen: () => ui.IsCompleted),
            $"never delivered: {truck.Position}");
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10));
        Assert.False(ui.IsFailed);
        Assert.True(pilot.Elapsed < gm.LevelsCareer[0].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(0, PrefKeys.GetCoins()); // modern levels unlock the next one but pay nothing
        Assert.Equal(1, Prefs.GetInt("UnlockLevel1", 0));
        Assert.Contains(Analytics.Events, e => e.Event == "Modern_FarmingLeve No:1 Completed");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "furrow-modern1-autopilot.script"), pilot.Script.ToString());
    }

    [Fact]
    public void Driving_into_the_pond_fails_the_modern_level()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 0);
        var pilot = new Autopilot(game.Host);
        Transform truck = gm.Truck_Trolly!.Transform;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        pilot.Idle(1.0);
        Assert.True(pilot.Drive(truck, [P(-20, 50), P(-8, 72), P(10, 80)], 20f, 90, arrive: 3f, stopWhen: () => ui.IsFailed), $"missed the pond: {truck.Position}");
        Assert.True(pilot.Run(() => ui.IsFailed, 5));
        Assert.True(ui.LevelFailPanel!.ActiveSelf);
        Assert.Contains(Analytics.Events, e => e.Event == "Modern_FarmingLeve No:0 Failed");
    }

    [Fact]
    public void An_unauthored_level_says_so_and_offers_the_way_home()
    {
        using var game = new ShippedGame();
        game.Start(ModeType.TunnelConstruction, 9);
        game.Host.RunSeconds(1);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.True(ui.HintVisible);
        Assert.True(ui.HomeButton!.ActiveSelf);
        Assert.Equal("Level 10", ui.LevelNumbertxt!.Content);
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
