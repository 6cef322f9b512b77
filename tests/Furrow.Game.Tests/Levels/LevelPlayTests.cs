/*
 * Plays the authored levels of both modes from the shipped scene with their own guides, and checks
 * the win, the time left, coins, unlocks and analytics. The theory's cases come from the content
 * itself, and s_along adds checks for single levels, run from the autopilot's StepFinished event.
 * Other tests break a guide, drive into the pond, blank out a level in a copy of the content, and
 * steer vehicles by raw input. Each starts its own ShippedGame and reads the static UI, Prefs and
 * Analytics before disposing it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Every authored level is won by its own guide from the shipped scene, as a player would win it,
/// with time to spare; plus what the single levels must show on the way.
/// </summary>
[Collection("Engine statics")]
public sealed class LevelPlayTests
{
    /// <summary>
    /// Read from the content, so a newly authored level becomes a test case without a change here.
    /// </summary>
    public static TheoryData<ModeType, int> AuthoredLevels()
    {
        var data = new TheoryData<ModeType, int>();
        foreach ((ModeType mode, int index) in Game.AuthoredLevels.In(ShippedGame.ContentRoot))
            data.Add(mode, index);
        return data;
    }

    /// <summary>
    /// If the reader missed one mode's table, its theory cases would simply vanish and nothing
    /// would fail, so one level of each mode is pinned here.
    /// </summary>
    [Fact]
    public void The_shipped_scene_authors_both_tables()
    {
        IReadOnlyList<(ModeType Mode, int Index)> levels = Game.AuthoredLevels.In(ShippedGame.ContentRoot);
        Assert.Contains((ModeType.TunnelConstruction, 0), levels);
        Assert.Contains((ModeType.CareerMode, 0), levels);
    }

    /// <summary>What a level must show at the end of a step, beside winning: (mode, level, step action) to check.</summary>
    private static readonly Dictionary<(ModeType, int, GuideAction), Action<GamePlayManager>> s_along = new()
    {
        [(ModeType.TunnelConstruction, 0, GuideAction.Hitch)] = gm => Assert.Equal("Plow", Picked(gm)),
        // The harvest alone does not finish the level: the shed does.
        [(ModeType.TunnelConstruction, 1, GuideAction.Work)] = _ => Assert.False(GamePlay_UiManager.instance!.IsCompleted),
        [(ModeType.TunnelConstruction, 2, GuideAction.Hitch)] = gm => Assert.Equal("Seader", Picked(gm)),
        [(ModeType.TunnelConstruction, 2, GuideAction.Work)] = _ =>
        {
            // Index 2 is the object Level3; the first tile is taken as the sample, and its
            // material shows whether the sowing reached it.
            Transform sown = GameObject.Find("LevelsParent")!.Transform.Find("Level3/Seedbed")!.GetChild(0);
            Assert.Equal("Grass", sown.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        },
        [(ModeType.CareerMode, 0, GuideAction.Load)] = _ =>
        {
            // The market being switched on is the sign that the loading was registered.
            Assert.True(GameObject.Find("CareerLevels")!.Transform.Find("Level1/Market")!.GameObject.ActiveSelf, "the trolley was never loaded");
            Assert.False(GamePlay_UiManager.instance!.IsCompleted);
        },
    };

    /// <summary>
    /// Null when the picker holds nothing, which then fails the comparison with the expected tag.
    /// </summary>
    private static string? Picked(GamePlayManager gm) => gm.Tractor!.GetComponentInChildren<General_ObjectPicker>()!.picked_Object?.Tag;

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void Every_authored_level_is_won_by_its_guide_with_a_third_of_its_time_to_spare(ModeType mode, int index)
    {
        using var game = new ShippedGame();
        var pilot = new Autopilot();
        var checks = new List<string>();
        GamePlayManager? manager = null;
        GameObject? driving = null;
        // Runs at the end of each step. The manager is set by the setup callback further down,
        // before the first step can finish.
        pilot.StepFinished += (_, _, step) =>
        {
            GamePlayManager gm = manager!;
            checks.Add(step.Action.ToString());
            // Must come before driving is updated: it still holds the player as of the previous
            // step, while gm.ActivePlayer is already the new one.
            if (step.Action == GuideAction.HandOver)
                HandedOver(gm, driving, step.Vehicle);
            driving = gm.ActivePlayer;
            if (s_along.TryGetValue((mode, index, step.Action), out Action<GamePlayManager>? check))
                check(gm);
        };
        LevelResult r = LevelRunner.Play(game.Host, mode, index, pilot, gm =>
        {
            manager = gm;
            if (mode == ModeType.CareerMode && index == 0)
                Assert.True(GameObject.Find("Truck_Trolly/Trolley")!.ActiveSelf);
        });
        string story = $"{r.Summary}\n{string.Join("\n", r.Trace.TakeLast(30))}";
        Assert.True(r.Completed, story);
        // Spare is a share of the level's time: a level of 300 s has to be won with at least 100 s
        // left.
        Assert.True(r.Spare >= 1f / 3f, $"less than a third of the time left: {story}");
        Assert.False(GamePlay_UiManager.instance!.IsFailed);
        // Traditional levels pay 500 coins a level number; modern ones unlock the next and pay nothing
        // on completion. Either may pay for steps on the way.
        Assert.Equal((mode == ModeType.TunnelConstruction ? 500 * (index + 1) : 0) + manager!.LevelCoins, PrefKeys.GetCoins());
        // The last level of a mode moves the selection on to nothing, so it unlocks nothing.
        bool last = index == (mode == ModeType.CareerMode ? 13 : 14);
        // Winning index 3 stores 4 under the mode's own key; after the last level, 14 or 13 by
        // mode, the key is still unset and reads 0.
        Assert.Equal(last ? 0 : index + 1, Prefs.GetInt($"UnlockLevel{(int)mode}", 0));
        string kind = mode == ModeType.CareerMode ? "Modern" : "Traditional";
        // The logged number is one above the index played, except for the last level, which is
        // logged under its own index.
        Assert.Contains(Analytics.Events, e => e.Event == $"{kind}_FarmingLeve No:{(last ? index : index + 1)} Completed");
        // Guards against checks that never ran. Traditional index 2 has two entries, Hitch and
        // Work, so both actions must have finished; a level without entries compares 0 with 0.
        Assert.Equal(s_along.Keys.Count(k => k.Item1 == mode && k.Item2 == index), s_along.Keys.Count(k => k.Item1 == mode && k.Item2 == index && checks.Contains(k.Item3.ToString())));
    }

    /// <summary>After a hand-over only the new player is at the controls, with its own canvas.</summary>
    private static void HandedOver(GamePlayManager gm, GameObject? from, VehicleType to)
    {
        // Skipped when no step has finished before, when the previous player is not a vehicle, and
        // when the same vehicle stays in use and so rightly keeps its controls.
        if (from?.GetComponent<VehicleController>() is { } left && !ReferenceEquals(from, gm.ActivePlayer))
            Assert.False(left.CanControl, $"{left.Name} can still be driven after the hand-over");
        if (to == VehicleType.Man)
        {
            Assert.Same(gm.ThirdPerson, gm.ActivePlayer);
            Assert.True(gm.ThirdPerson!.ActiveInHierarchy && gm.ThirdPersonCanvas!.ActiveSelf && !gm.Drive_Canvas!.ActiveSelf);
        }
    }

    [Fact]
    public void A_guide_that_no_longer_wins_fails_with_its_level_step_and_trace()
    {
        using var game = new ShippedGame();
        // The plough moved away from where the guide backs up to; the field moving is no harm, its passes follow its tiles.
        LevelResult r = LevelRunner.Play(game.Host, ModeType.TunnelConstruction, 0, null, _ =>
        {
            // Moved 40 units, so the tractor backs up to an empty spot and the Hitch step runs out
            // of time.
            GameObject.Find("LevelsParent")!.Transform.Find("Level1/Plough")!.Position += new Vector3(40f, 0f, 0f);
            GameObject.Find("Fields/Field1")!.Transform.Position += new Vector3(-40f, 0f, 0f);
        });
        Assert.False(r.Completed);
        Assert.StartsWith("failed traditional 1 after", r.Summary, StringComparison.Ordinal);
        // Names the step counted from one, its action and target, and the limit it broke, so a
        // failing guide can be found from the summary alone.
        Assert.Contains("step 2 of 3 (Hitch Plough) did not finish within 10 s", r.Summary, StringComparison.Ordinal);
        Assert.NotEmpty(r.Trace);
    }

    [Fact]
    public void Driving_into_the_pond_fails_the_modern_level()
    {
        using var game = new ShippedGame();
        // The same guide, driven straight at the water.
        LevelResult r = LevelRunner.Play(game.Host, ModeType.CareerMode, 0, null, gm =>
        {
            // Only the steps are replaced; the level, its objectives and its failure zones stay as
            // shipped.
            LevelGuide guide = gm.CareerLevels!.Transform.GetChild(0).GetComponentInChildren<LevelGuide>(includeInactive: true)!;
            guide.Steps = [
                new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
                new GuideStep { Action = GuideAction.Drive, Route = [new(-20, 50), new(-8, 72), new(10, 80)], Speed = 20f, Arrive = 3f },
            ];
        });
        Assert.False(r.Completed);
        Assert.Contains("failure zone", r.Reason, StringComparison.Ordinal);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.True(ui.IsFailed && ui.LevelFailPanel!.ActiveSelf);
        // A failure leaves the selection where it was, so the event carries the plain index 0.
        Assert.Contains(Analytics.Events, e => e.Event == "Modern_FarmingLeve No:0 Failed");
    }

    [Fact]
    public void An_unauthored_level_says_so_and_offers_the_way_home()
    {
        // A copy of the content whose last traditional level has no objectives yet.
        string copy = Path.Combine(Path.GetTempPath(), "furrow-unauthored-" + Guid.NewGuid().ToString("N"));
        // Folders come first because File.Copy does not create them. Swapping the root within each
        // path keeps the layout below it.
        foreach (string d in Directory.GetDirectories(ShippedGame.ContentRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(ShippedGame.ContentRoot, copy, StringComparison.Ordinal));
        foreach (string f in Directory.GetFiles(ShippedGame.ContentRoot, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(ShippedGame.ContentRoot, copy, StringComparison.Ordinal));
        string scene = Path.Combine(copy, Game.AuthoredLevels.GameplayScene);
        string text = File.ReadAllText(scene);
        // Everything from the level's comment up to the bracket that closes the table is replaced
        // by one entry without objectives. The end is found by exact line break and indentation,
        // so reformatting the scene file breaks the search.
        int from = text.IndexOf("// Traditional level 15", StringComparison.Ordinal);
        int to = text.IndexOf("],\n          \"LevelsCareer\"", from, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, "the level table's layout changed");
        File.WriteAllText(scene, string.Concat(text.AsSpan(0, from), "{ \"LevelNumber\": \"15\", \"LevelTime\": 300, \"Objectives\": [] }\n", text.AsSpan(to)));
        (ModeType mode, int index) level = (ModeType.TunnelConstruction, 14);
        // Confirms that the edit took effect before a game is started on the copy.
        Assert.DoesNotContain(level, Game.AuthoredLevels.In(copy));
        try
        {
            using var game = new ShippedGame(contentRoot: copy);
            game.Start(level.mode, level.index);
            game.Host.RunSeconds(1);
            GamePlay_UiManager ui = GamePlay_UiManager.instance!;
            Assert.True(ui.HintVisible);
            Assert.True(ui.HomeButton!.ActiveSelf);
            Assert.Equal($"Level {level.index + 1}", ui.LevelNumbertxt!.Content);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(copy, true);
        }
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, "Tractor")]
    [InlineData(ModeType.TunnelConstruction, 1, "Harvestor")]
    [InlineData(ModeType.CareerMode, 0, "Truck_Trolly/Truck")]
    public void Steering_right_turns_every_vehicle_right(ModeType mode, int level, string path)
    {
        using var game = new ShippedGame();
        game.Start(mode, level);
        Transform v = GameObject.Find(path)!.Transform;
        // Gives the vehicle a second to settle, so that the heading is read from rest.
        game.Host.RunSeconds(1);
        float before = v.EulerAngles.Y;
        // Some throttle is needed, as a standing vehicle would not turn however far it is steered.
        Input.SetAxis(Input.Vertical, 0.6f);
        Input.SetAxis(Input.Horizontal, 1f);
        game.Host.RunSeconds(3);
        // The signed shortest turn, so passing north does no harm: from 350 to 20 degrees gives
        // 30. The limit of 10 keeps a slight drift from counting as a turn.
        float turned = Mathf.DeltaAngle(before, v.EulerAngles.Y);
        Assert.True(turned > 10f, $"{path} turned {turned:F1} degrees");
    }
}
