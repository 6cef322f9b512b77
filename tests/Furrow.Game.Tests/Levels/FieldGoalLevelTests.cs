/*
 * Plays three shipped levels in a headless game and asserts on the scene as their guides' steps
 * finish. Play joins an Autopilot to LevelRunner and hands each finished step to the test, with a
 * running count of that action. Two tests switch on that pair, check the scene and add a word to a
 * list, which is compared after the run because a step that never finished would skip its checks
 * silently. The third swaps in a route of its own to force a failure. GameObject.Find and
 * GamePlay_UiManager.instance are static lookups, so the asserts run before the test's ShippedGame
 * is disposed.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped levels built on field-work goals, played by their guides: what each shows on the way.</summary>
[Collection("Engine statics")]
public sealed class FieldGoalLevelTests
{
    /// <summary>
    /// The manager reaches the handler only through the setup callback, so gm! relies on that
    /// callback running before the first step finishes. The prepare action runs in the same
    /// callback, which lets a test rewrite the guide before it is played.
    /// </summary>
    private static LevelResult Play(ShippedGame game, int index, Action<GamePlayManager, GuideStep, int> afterStep, Action<GamePlayManager>? prepare = null)
    {
        var pilot = new Autopilot();
        GamePlayManager? gm = null;
        var count = new Dictionary<GuideAction, int>();
        pilot.StepFinished += (_, _, step) =>
        {
            // Counts from 1 for each action on its own: the second Hitch arrives as (Hitch, 2)
            // however many other steps came between.
            count[step.Action] = count.GetValueOrDefault(step.Action) + 1;
            afterStep(gm!, step, count[step.Action]);
        };
        return LevelRunner.Play(game.Host, ModeType.TunnelConstruction, index, pilot, m =>
        {
            gm = m;
            prepare?.Invoke(m);
        });
    }

    /// <summary>
    /// Takes the zero-based index, while the objects are named from one: index 9 looks under
    /// Level10.
    /// </summary>
    private static Transform Content(int index, string path) => GameObject.Find("LevelsParent")!.Transform.Find($"Level{index + 1}/{path}")!;

    [Fact]
    public void Ploughing_the_long_field_leads_on_to_sowing_it_and_the_sowing_completes_the_level()
    {
        using var game = new ShippedGame();
        var seen = new List<string>();
        GameObject? plough = null;
        LevelResult r = Play(game, 9, (gm, step, n) =>
        {
            General_ObjectPicker picker = gm.Tractor!.GetComponentInChildren<General_ObjectPicker>()!;
            switch (step.Action, n)
            {
                case (GuideAction.Hitch, 1):
                    // Kept for the Drive case below, which checks this same object after the
                    // picker has let go of it.
                    plough = picker.picked_Object;
                    Assert.Equal("Plow", plough?.Tag);
                    break;
                case (GuideAction.FieldGoal, 1):
                    // Ploughing is only the first goal: Current has moved on to 1 and the seed
                    // field is switched on, yet neither the UI nor the manager may count the level
                    // as won.
                    Assert.False(GamePlay_UiManager.instance!.IsCompleted);
                    Assert.False(gm.IsComplete);
                    Assert.Equal(1, gm.FieldGoals!.Current);
                    Assert.True(Content(9, "SeedField").GameObject.ActiveSelf);
                    seen.Add("ploughed");
                    break;
                case (GuideAction.Drive, 1):
                    // Dropped where the tractor stood: the plough is back on the ground, its model off the tractor.
                    Assert.True(plough!.ActiveSelf);
                    Assert.Null(plough.Transform.Parent);
                    Assert.False(picker.Plow!.ActiveSelf);
                    seen.Add("dropped");
                    break;
                case (GuideAction.Hitch, 2):
                    Assert.Equal("Seader", picker.picked_Object?.Tag);
                    // The new goal's bar starts from empty.
                    Assert.Equal(0f, GamePlay_UiManager.instance!.ObjectiveFiller!.FillAmount);
                    seen.Add("seeder");
                    break;
            }
        });
        Assert.True(r.Completed, r.Summary + "\n" + string.Join("\n", r.Trace.TakeLast(20)));
        // Matches only if all three cases ran, once each and in this order.
        Assert.Equal(["ploughed", "dropped", "seeder"], seen);
        Assert.Equal("Grass", Content(9, "SeedField").GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial.Name);
    }

    [Fact]
    public void The_harvest_fills_the_trolley_the_truck_takes_over_and_the_heap_sinks_at_the_silo()
    {
        using var game = new ShippedGame();
        CropHeap heap = null!;
        var seen = new List<string>();
        LevelResult r = Play(game, 7, (gm, step, n) =>
        {
            // Looked up at the first finished step, when the level is loaded, and kept for the
            // asserts after the run.
            heap ??= GameObject.Find("Truck_Trolly/Trolley")!.GetComponent<CropHeap>()!;
            switch (step.Action, n)
            {
                case (GuideAction.FieldGoal, 1):
                    Assert.False(GamePlay_UiManager.instance!.IsCompleted);
                    Assert.True(heap.IsEmpty);
                    Assert.True(Content(7, "UnloadBay").GameObject.ActiveSelf);
                    seen.Add("harvested");
                    break;
                case (GuideAction.FieldGoal, 2):
                    // The second goal is the loading: the heap that was empty after the harvest is
                    // now full and its model shows.
                    Assert.True(heap.IsFull);
                    Assert.True(heap.Heap!.ActiveSelf);
                    seen.Add("loaded");
                    break;
                case (GuideAction.HandOver, 1):
                    Assert.Same(gm.Truck_Trolly!.GameObject, gm.ActivePlayer);
                    Assert.False(gm.Harvestor!.CanControl);
                    seen.Add("truck");
                    break;
            }
        });
        Assert.True(r.Completed, r.Summary + "\n" + string.Join("\n", r.Trace.TakeLast(20)));
        Assert.Equal(["harvested", "loaded", "truck"], seen);
        // Full at the second goal and empty now, with one delivery counted: the load went into the
        // silo in a single visit.
        Assert.True(heap.IsEmpty);
        Assert.Equal(1, Content(7, "SiloPit").GetComponent<CropCollectPoint>()!.Deliveries);
    }

    [Fact]
    public void Touching_the_meadow_fence_fails_and_names_the_fence()
    {
        using var game = new ShippedGame();
        LevelResult r = Play(game, 8, (_, _, _) => { }, gm =>
        {
            // GetChild(8) goes by position under LevelsParent, and includeInactive finds the guide
            // even if its object is switched off.
            LevelGuide guide = gm.LevelsParent!.Transform.GetChild(8).GetComponentInChildren<LevelGuide>(includeInactive: true)!;
            // Through the gate, then straight on into the fence on the far side.
            guide.Steps = [
                new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
                new GuideStep { Action = GuideAction.Drive, Route = [new(38, -9), new(48, -30), new(52, -45), new(66, -45), new(125, -45)], Speed = 18f, Arrive = 3f },
            ];
        });
        Assert.False(r.Completed);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        // A run can end uncompleted for other reasons, such as a step timing out, so the UI's own
        // failure and its text are checked as well.
        Assert.True(ui.IsFailed);
        Assert.Equal("You touched the meadow fence", ui.FailReason);
    }
}
