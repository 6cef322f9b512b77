/*
 * Plays traditional levels 4 to 7 and looks at the scene at moments along the way. For levels 4 to
 * 6 the Play helper runs the autopilot and calls a check each time it finishes a guide step, so
 * the asserts run in the middle of play and the level must still be completed. Level 7 instead
 * gets a changed guide that leads into the hives, and is expected to fail. Levels are started by
 * an index from 0, so index 3 is Level4.
 */
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

/// <summary>What traditional levels 4 to 7 show a player on the way, beside being won by their guides.</summary>
[Collection("Engine statics")]
public sealed class FarmLevelsTests
{
    private static Transform Level(GamePlayManager gm, int number) => gm.LevelsParent!.Transform.Find($"Level{number}")!;

    /// <summary>
    /// Runs a level to its end and calls the given check with the manager, the objective and the
    /// step just finished. A level that is not won fails the test with the last 20 trace lines.
    /// </summary>
    private static LevelResult Play(ShippedGame game, int index, Action<GamePlayManager, int, GuideStep> after)
    {
        var pilot = new Autopilot();
        // The manager is known only once the level is set up; the setup callback fills it in
        // before the first step can finish, which is why the handler may rely on it.
        GamePlayManager? manager = null;
        pilot.StepFinished += (objective, _, step) => after(manager!, objective, step);
        LevelResult r = LevelRunner.Play(game.Host, ModeType.TunnelConstruction, index, pilot, gm => manager = gm);
        Assert.True(r.Completed, $"{r.Summary}\n{string.Join("\n", r.Trace.TakeLast(20))}");
        return r;
    }

    [Fact]
    public void Level_4_starts_on_foot_beside_a_parked_tractor_that_drives_only_once_the_farmer_climbs_in()
    {
        using var game = new ShippedGame();
        // Records the moments that were reached, so a check whose condition is never met shows up
        // as a missing entry in the final comparison.
        var seen = new List<string>();
        Play(game, 3, (gm, objective, step) =>
        {
            bool drives = gm.Tractor!.CanControl;
            if (objective == 0 && step.Action == GuideAction.Wait)
            {
                Assert.Same(gm.ThirdPerson, gm.ActivePlayer);
                Assert.True(gm.Tractor.GameObject.ActiveInHierarchy && !drives, "the parked tractor can be driven from the start");
                seen.Add("on foot");
            }
            if (objective == 1 && step.Action == GuideAction.HandOver)
            {
                Assert.True(drives && !gm.ThirdPerson!.ActiveSelf && gm.Drive_Canvas!.ActiveSelf);
                seen.Add("in the cab");
            }
            if (step.Action == GuideAction.Hitch)
                seen.Add(gm.Tractor.GetComponentInChildren<General_ObjectPicker>()!.picked_Object!.Tag);
        });
        Assert.Equal(["on foot", "in the cab", "Water Sprayer"], seen);
    }

    /// <summary>
    /// Traced through: after the first walk shown is 1, so Stone1 stands and the count is 0. After
    /// the sixth shown is 6, so no stone stands, CabStep does, and the count is 5.
    /// </summary>
    [Fact]
    public void Level_5_shows_its_trail_one_stone_at_a_time()
    {
        using var game = new ShippedGame();
        int walked = 0;
        Play(game, 4, (gm, objective, step) =>
        {
            // Later objectives no longer concern the trail, so its stones are not checked there.
            if (objective != 0)
                return;
            Transform level = Level(gm, 5);
            // Only the stone the farmer is making for (or has just reached) stands; the earlier ones
            // are gone and the later ones not shown yet. The cab's spot comes after the last stone.
            int shown = step.Action == GuideAction.Walk ? ++walked : 1;
            for (int k = 1; k <= 5; k++)
                Assert.Equal(k == shown, level.Find($"Stone{k}")!.GameObject.ActiveSelf);
            Assert.Equal(walked >= 6, level.Find("CabStep")!.GameObject.ActiveSelf);
            // The bar counts the stones passed, and the trail's end does not end the level.
            Assert.Equal(Math.Clamp(walked - 1, 0, 5), level.Find("TrailCount")!.GetComponent<MissionComplete>()!.Counter);
            Assert.False(GamePlay_UiManager.instance!.IsCompleted);
        });
        // Five walks to the stones and one to the cab's spot; fewer would mean that the checks
        // above were partly skipped.
        Assert.Equal(6, walked);
    }

    [Fact]
    public void Level_6_goes_on_after_the_reaping_and_ends_with_the_sixth_sheaf()
    {
        using var game = new ShippedGame();
        var counts = new List<int>();
        Play(game, 5, (gm, objective, step) =>
        {
            // The counter is looked up afresh at each finished step, so its value is the one at
            // that moment.
            MissionComplete sheaves = Level(gm, 6).Find("SheafCount")!.GetComponent<MissionComplete>()!;
            if (step.Action == GuideAction.Work)
            {
                Assert.Equal("Reaper", gm.Tractor!.GetComponentInChildren<General_ObjectPicker>()!.picked_Object!.Tag);
                Assert.False(GamePlay_UiManager.instance!.IsCompleted);
            }
            // Reaching a sheaf picks it up a moment later: each walk finds the ones before it counted.
            if (objective == 1 && step.Action == GuideAction.Walk)
            {
                counts.Add(sheaves.Counter);
                Assert.False(GamePlay_UiManager.instance!.IsCompleted);
            }
        });
        // The last walk still sees 5, because the sheaf just reached is not counted yet; the sixth
        // is seen only after the level has ended.
        Assert.Equal([0, 1, 2, 3, 4, 5], counts);
        Assert.Equal(6, GameObject.Find("LevelsParent")!.Transform.Find("Level6/SheafCount")!.GetComponent<MissionComplete>()!.Counter);
    }

    [Fact]
    public void Level_7_fails_on_the_beehives_and_the_failure_screen_names_them()
    {
        using var game = new ShippedGame();
        // No autopilot is passed, and the guide is changed in the setup callback, before play
        // begins.
        LevelResult r = LevelRunner.Play(game.Host, ModeType.TunnelConstruction, 6, null, gm =>
        {
            LevelGuide guide = Level(gm, 7).GetComponentInChildren<LevelGuide>(includeInactive: true)!;
            // The duster hitched, then straight down the west edge where the hives stand.
            guide.Steps = [.. guide.Steps.Take(3), new GuideStep { Action = GuideAction.Drive, Route = [new(-126, -75), new(-126, -100)], Speed = 12f, Arrive = 3f, Seconds = 60f }];
        });
        Assert.False(r.Completed);
        Assert.Contains("failure zone", r.Reason, StringComparison.Ordinal);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.True(ui.IsFailed && ui.LevelFailPanel!.ActiveSelf);
        Assert.Equal("You touched the beehives", ui.FailReasonText!.Content);
        // The event carries the index from 0, so Level7 is reported as number 6.
        Assert.Contains(Analytics.Events, e => e.Event == "Traditional_FarmingLeve No:6 Failed");
    }
}
