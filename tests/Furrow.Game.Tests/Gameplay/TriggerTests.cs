/*
 * Covers the trigger zones of a level: parking bays, collect counters, failure zones and the
 * hand-over from tractor to foot. The tests place the zones away from the bodies and call the
 * trigger callbacks by hand, then run simulated time so that stays, bar slides and delays can
 * elapse. The zones share one objective bar and its percentage text in the HUD, so much of what is
 * checked is which zone may write to them and when. Zones are built inactive, configured and only
 * then activated, because activation is the moment a zone may claim the bar.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class TriggerTests
{
    /// <summary>
    /// Calls the callback directly, without a physics contact, so the test decides the exact frame
    /// of entry.
    /// </summary>
    private static void Enter(Behaviour b, Collider c) => b.OnTriggerEnter(c);

    private static void Exit(Behaviour b, Collider c) => b.OnTriggerExit(c);

    /// <summary>
    /// Builds a bay that completes after the given seconds inside. The object stays inactive until
    /// the stay time and exit rule are set, so the component never wakes with default values.
    /// </summary>
    private static ParkingSc Parking(GameFixture f, float stay, bool ignoreExit = false)
    {
        GameObject go = GameFixture.Dormant("Park");
        go.Transform.Position = new Vector3(100, 0, 100); // away from the bodies: these tests drive the callbacks by hand
        go.AddComponent<BoxCollider>().IsTrigger = true;
        ParkingSc p = go.AddComponent<ParkingSc>();
        p.MaxTimeToStay = stay;
        p.IgnoreExit = ignoreExit;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Parking_bar_fills_inside_drains_outside_and_completes()
    {
        // Two objectives, so that the one counted at the end of this test is not the last.
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(objectives: 2))).Start();
        ParkingSc p = Parking(f, 3f);
        Collider player = f.Tractor.GetComponent<Collider>()!;
        // With a stay of 3 seconds the bar moves a third per second: 2 seconds inside give 2/3,
        // and 1 second outside drains it to 1/3. Two more seconds are then needed, so 1.9 is not
        // enough and the extra 0.2 completes it.
        Enter(p, player);
        f.Host.RunSeconds(2, 0.05);
        Assert.Equal(2f / 3f, f.Ui.ObjectiveFiller!.FillAmount, 2);
        Exit(p, player);
        f.Host.RunSeconds(1, 0.05);
        Assert.Equal(1f / 3f, f.Ui.ObjectiveFiller.FillAmount, 2);
        Assert.True(Log.Contains(LogLevel.Info, "check out "));
        Enter(p, player);
        f.Host.RunSeconds(1.9, 0.05);
        Assert.True(p.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.2, 0.05);
        // Completion deactivates the bay and clears both bar and figure, ready for the next zone.
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(0f, f.Ui.ObjectiveFiller.FillAmount);
        Assert.Equal("0", f.Ui.FillerText!.Content);
        Assert.Equal(0, f.Gm.currentObjective); // not an objective point

        ParkingSc counted = Parking(f, 0.5f);
        // Only with this flag does completing a bay raise currentObjective; the first bay left it
        // at 0.
        counted.isObjective = true;
        Enter(counted, player);
        f.Host.RunSeconds(0.6, 0.05);
        Assert.Equal(1, f.Gm.currentObjective);
    }

    [Fact]
    public void A_trigger_opened_once_the_field_work_is_done_takes_the_bar_and_its_percentage_from_zero()
    {
        // The field work finishes and the level goes on to park (its finish waits for that).
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 4f, finish: 900f))).Start();
        // Reaches the level's filler of 4 and starts the bar sliding towards full. The run that
        // follows is short, so the bay below can open with that slide under way.
        f.Gm.FillerValue(4f);
        f.Host.RunSeconds(0.3, 0.05);
        // Activating the bay is enough to take over the bar; nobody has entered it yet.
        ParkingSc p = Parking(f, 2f);
        Assert.Equal((0f, "0"), (f.Ui.ObjectiveFiller!.FillAmount, f.Ui.FillerText!.Content));
        // The work's slide to full was stopped, and a tile worked on the way to the bay is no news to the bar.
        f.Gm.FillerValue(5f);
        f.Host.RunSeconds(0.6, 0.05);
        Assert.Equal((0f, "0"), (f.Ui.ObjectiveFiller.FillAmount, f.Ui.FillerText.Content));
        Enter(p, f.Tractor.GetComponent<Collider>()!);
        f.Host.RunSeconds(1, 0.05);
        // One second of a two-second stay is half the bar.
        Assert.Equal(0.5f, f.Ui.ObjectiveFiller.FillAmount, 1);
        // The figure is written a frame behind the bar.
        Assert.InRange(int.Parse(f.Ui.FillerText.Content, System.Globalization.CultureInfo.InvariantCulture), 45, 50);

        // A collect zone does the same.
        GameObject zoneGo = GameFixture.Dormant("Zone");
        MissionComplete zone = zoneGo.AddComponent<MissionComplete>();
        zone.MaxLimit = 2;
        zoneGo.SetActive(true);
        Assert.Equal((0f, "0"), (f.Ui.ObjectiveFiller.FillAmount, f.Ui.FillerText.Content));
    }

    [Fact]
    public void Points_touched_in_passing_leave_the_bar_to_a_count_that_need_not_end_the_level()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        GameObject countGo = GameFixture.Dormant("Trail");
        MissionComplete trail = countGo.AddComponent<MissionComplete>();
        trail.MaxLimit = 2;
        trail.CompletesLevel = false;
        GameObject done = GameFixture.Dormant("Done");
        // Toggles instead of setting true, so a second report would switch the object off again
        // and fail the last assertion.
        trail.AllCollected.AddListener(() => done.SetActive(!done.ActiveSelf));
        countGo.SetActive(true);
        Collider player = f.Tractor.GetComponent<Collider>()!;
        for (int i = 0; i < 2; i++)
        {
            ParkingSc stone = Parking(f, 0.2f);
            // KeepBar stops the stone from clearing or drawing the bar, which belongs to the
            // trail's count. The stone reports through ParkingDone, and Collect then moves the
            // bar.
            stone.KeepBar = true;
            stone.ParkingDone.AddListener(trail.Collect);
            // Lets the slide from the previous stone settle, so that the value read next is steady
            // and can be compared exactly.
            f.Host.RunSeconds(0.6, 0.05);
            float before = f.Ui.ObjectiveFiller!.FillAmount;
            Enter(stone, player);
            f.Host.RunSeconds(0.1, 0.05);
            Assert.Equal(before, f.Ui.ObjectiveFiller.FillAmount); // standing on it draws nothing
            f.Host.RunSeconds(0.7, 0.05);
            Assert.True(stone.Completed);
            // The trail's limit is 2, so the bar stands at 0.5 after the first stone and at 1
            // after the second.
            Assert.Equal((i + 1) / 2f, f.Ui.ObjectiveFiller.FillAmount, 2);
        }
        Assert.False(f.Ui.IsCompleted);
        Assert.True(done.ActiveSelf);
        trail.Collect(); // past the limit: reported once
        Assert.True(done.ActiveSelf);
    }

    [Fact]
    public void With_ignore_exit_the_bar_keeps_filling_and_other_tags_do_nothing()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        ParkingSc p = Parking(f, 2f, ignoreExit: true);
        // This tag belongs to collectable objects; the bay must not take it for the player.
        var crate = new GameObject("Crate") { Tag = "Pickable" };
        Enter(p, crate.AddComponent<BoxCollider>());
        f.Host.RunSeconds(0.5, 0.05);
        Assert.False(p.OnPoint);
        Collider player = f.Tractor.GetComponent<Collider>()!;
        Enter(p, player);
        // Leaves at once, before any time has passed. The 2.1 seconds that follow complete the 2
        // second stay only because the exit is ignored.
        Exit(p, player);
        f.Host.RunSeconds(2.1, 0.05);
        Assert.True(p.Completed);
    }

    [Fact]
    public void Hand_over_from_tractor_to_foot_parks_the_tractor_and_shows_the_farmer()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        ParkingSc p = Parking(f, 1f);
        Transform stop = GameFixture.Point("Stop", new Vector3(20, 0, 0), 180f);
        Transform walk = GameFixture.Point("Walk", new Vector3(23, 0, 1), 45f);
        // The bay applies this when its stay completes: the tractor is parked at stop, and the
        // farmer appears at walk and becomes the active player.
        p.SwitchControl = new ControlSwitcher { SwithChk = true, StopVehicle = VehicleType.tractor, MoveVehicle = VehicleType.Man, StopVehiclePos = stop, OnVehiclePos = walk };
        // Still rolling on entry, so the zero speed below shows that the hand-over halts the
        // tractor.
        f.TractorBody.Velocity = new Vector3(0, 0, 5);
        Enter(p, f.Tractor.GetComponent<Collider>()!);
        f.Host.RunSeconds(1.1, 0.05);
        Assert.True(f.Tractor.ActiveSelf);
        Assert.False(f.TractorController.CanControl);
        Assert.Equal(0f, f.TractorController.Speed, 2);
        Assert.Equal(new Vector3(20, 0, 0), f.Tractor.Transform.Position);
        Assert.Equal(180f, f.Tractor.Transform.LocalEulerAngles.Y, 2);
        Assert.False(f.Camera.GameObject.ActiveSelf);
        Assert.False(f.DriveCanvas.ActiveSelf);
        Assert.True(f.Man.ActiveSelf && f.ManCamera.ActiveSelf && f.WalkCanvas.ActiveSelf);
        Assert.Equal(new Vector3(23, 0, 1), f.Man.Transform.Position);
        Assert.Same(f.Man, f.Gm.ActivePlayer);
    }

    [Fact]
    public void Collect_zone_fills_in_quarters_and_completes_on_the_last()
    {
        using var f = new GameFixture(GameFixture.Table(15)).Start();
        GameObject zone = GameFixture.Dormant("Collect");
        zone.Transform.Position = new Vector3(-100, 0, 100);
        MissionComplete m = zone.AddComponent<MissionComplete>();
        m.MaxLimit = 4;
        zone.SetActive(true);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var crate = new GameObject("Crate" + i) { Tag = "Pickable" };
            Enter(m, crate.AddComponent<BoxCollider>());
            // The bar slides to its new value, so each step waits before reading. With a limit of
            // 4, every crate adds a quarter.
            f.Host.RunSeconds(0.55, 0.05);
            seen.Add(MathF.Round(f.Ui.ObjectiveFiller!.FillAmount, 2));
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.True(f.Ui.IsCompleted);
        var bucket = new GameObject("Bucket") { Tag = "Bucket" };
        Enter(m, bucket.AddComponent<BoxCollider>());
        Assert.Equal(4, m.Counter); // this zone counts "Pickable"
    }

    [Theory]
    [InlineData(true, "Death")]
    [InlineData(false, "")]
    public void Failure_zone_fails_and_plays_the_fall_on_foot(bool onFoot, string state)
    {
        // The level number 2 reappears in the analytics event name checked below.
        using var f = new GameFixture(GameFixture.Table(15), level: 2).Start();
        GameObject zone = GameFixture.Dormant("Fail");
        zone.Transform.Position = new Vector3(100, 0, -100);
        OnTouchLevelFail fail = zone.AddComponent<OnTouchLevelFail>();
        zone.SetActive(true);
        GameObject who = onFoot ? f.Man : f.Tractor;
        who.SetActive(true);
        // Entry needs a collider to pass in. The tractor already carries one, so it is added for
        // the farmer only.
        if (onFoot)
            who.AddComponent<BoxCollider>();
        Enter(fail, who.GetComponent<Collider>()!);
        // Checked before any time runs: the animation starts on touch, while the failure is looked
        // for after the 2.1 seconds below.
        Assert.Equal(state, f.Man.GetComponent<Animator>()!.CurrentState);
        f.Host.RunSeconds(2.1, 0.05);
        Assert.True(f.Ui.IsFailed);
        // Single also demands that the failure is reported exactly once.
        Assert.Equal("Traditional_FarmingLeve No:2 Failed", Furrow.Engine.Services.Analytics.Events.Single().Event);
        Assert.Equal("You touched the fail", f.Ui.FailReason);
    }
}
