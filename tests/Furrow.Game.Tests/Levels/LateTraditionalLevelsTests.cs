/*
 * Checks the storm, orchard and festival levels of the shipped scene, and the autopilot's lane
 * planner. The festival and the orchard are played by LevelRunner, the orchard with a changed
 * guide so that it must fail. The storm is started and stepped by hand, with its remaining time
 * cut short instead of played out. The planner test builds a bare field and needs no level at all.
 * Results are read from statics such as Prefs and GamePlay_UiManager.instance while the test's
 * game is still alive.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

/// <summary>The last traditional levels: the storm's race, the orchard's lanes, the festival finale.</summary>
[Collection("Engine statics")]
public sealed class LateTraditionalLevelsTests
{
    /// <summary>
    /// Takes the level number counted from one, while LevelRunner.Play and Start take a zero-based
    /// index: Content(15) belongs to index 14.
    /// </summary>
    private static Transform Content(int level) => GameObject.Find("LevelsParent")!.Transform.Find($"Level{level}")!;

    [Fact]
    public void The_festival_ends_with_the_finale_and_a_completion_that_pays_nothing()
    {
        using var game = new ShippedGame();
        LevelResult r = LevelRunner.Play(game.Host, ModeType.TunnelConstruction, 14);
        Assert.True(r.Completed, $"{r.Summary}\n{string.Join("\n", r.Trace.TakeLast(30))}");

        // The default is 0, so a 1 shows that the closing cutscene was recorded as seen.
        Assert.Equal(1, Prefs.GetInt(LevelCutscenes.SeenKey(ModeType.TunnelConstruction, 14, CutsceneMoment.Completed), 0));
        CropCollectPoint market = Content(15).Find("Unloading")!.GetComponent<CropCollectPoint>()!;
        Assert.Equal(1, market.Deliveries);
        Assert.True(market.Collected > 10f, $"only {market.Collected} of grain reached the market");

        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.True(ui.LevelCompletedPanel!.ActiveSelf);
        Assert.Equal(0, PrefKeys.GetCoins());
        Assert.Equal("0", ui.LevelReward!.Content);
        // This is the last traditional level, so the selection still stands at index 14 after the
        // win.
        Assert.Equal(14, MainMenu_Manager.LevelNum);
    }

    [Fact]
    public void Cutting_across_a_row_of_apple_trees_fails_the_orchard()
    {
        using var game = new ShippedGame();
        LevelResult r = LevelRunner.Play(game.Host, ModeType.TunnelConstruction, 12, null, gm =>
        {
            LevelGuide guide = Content(13).GetComponentInChildren<LevelGuide>(includeInactive: true)!;
            // Keeps the guide's first two steps for the approach, then moves 10 sideways over 28
            // ahead, so the route slants across the trees instead of following the lane.
            guide.Steps = [
                guide.Steps[0], guide.Steps[1],
                new GuideStep { Action = GuideAction.Drive, Route = [new(-168, 152), new(-158, 180)], Speed = 10f, Arrive = 2f },
            ];
        });
        Assert.False(r.Completed);
        Assert.Equal("You touched an apple tree", GamePlay_UiManager.instance!.FailReason);
    }

    [Fact]
    public void The_rain_race_warns_darkens_and_rains_as_its_time_runs_out()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 11);
        game.Host.RunSeconds(2);
        Transform level = Content(12);
        Light sky = level.Find("Storm")!.GetComponent<Light>()!;
        Light sun = GameObject.Find("Farm")!.Transform.Find("Sun")!.GetComponent<Light>()!;
        // The baseline: with time in hand the storm's sky has the same top colour as the farm's
        // sun, so the differences below come from the clock.
        Assert.Equal(sun.SkyTopColor, sky.SkyTopColor);

        // Puts the clock under the one-minute warning at once; one more second is enough for the
        // label, the rain and the darker sky to follow.
        gm.TimeRef!.MaxMissionTime = 40f;
        game.Host.RunSeconds(1);
        TimeWarnings warnings = level.GetComponentInChildren<TimeWarnings>()!;
        Assert.True(warnings.Showing);
        Assert.Equal("The first drops are falling: one minute left!", warnings.Label!.Content);
        WeatherFeel storm = level.GetComponentInChildren<WeatherFeel>()!;
        Assert.True(storm.Raining);
        Assert.True(sky.Intensity < sun.Intensity);
        Assert.True(sky.SkyTopColor.B < sun.SkyTopColor.B);
        Assert.All(storm.Rain, drops => Assert.True(drops!.IsPlaying));
        // No drop falls right past the lens.
        Vector3 eye = Furrow.Engine.Camera.Main!.Transform.Position;
        // Distance is measured on the ground plane only, leaving out height, with half a unit of
        // tolerance.
        Assert.All(storm.Rain, drops => Assert.True(
            new Vector2(drops!.Transform.Position.X - eye.X, drops.Transform.Position.Z - eye.Z).Length() >= storm.RainClearance - 0.5f));
    }

    [Fact]
    public void The_lane_plan_drives_every_lane_straight_through_and_turns_only_beyond_its_ends()
    {
        using var game = new ShippedGame();
        // Laid out by the grid alone, as a field not yet switched on is.
        var field = new GameObject("Lanes");
        // Switched off before the tiles are added, so the planner has only the columns, rows and
        // tile size to go by.
        field.SetActive(false);
        field.Transform.Position = new Vector3(-168f, 0f, 187.5f);
        FieldTiles tiles = field.AddComponent<FieldTiles>();
        (tiles.Columns, tiles.Rows, tiles.TileSize) = (7, 19, new Vector2(8f, 3f));

        List<Vector2> plan = Autopilot.LanePlan(field, new Vector3(-168f, 1f, 146f), 8f);
        // 19 rows of 3 make 57, so the field reaches 28.5 either side of 187.5, from 159 to 216;
        // the run-in is added beyond both ends.
        float south = 187.5f - 28.5f - Autopilot.LaneRunIn;
        float north = 187.5f + 28.5f + Autopilot.LaneRunIn;
        var lanes = new List<float>();
        for (int i = 1; i < plan.Count; i++)
        {
            // A leg that spans the field is a lane: straight along one centre line, end to end.
            Vector2 a = plan[i - 1], b = plan[i];
            // Legs between lanes change X, and short line-up legs don't reach both ends, so
            // neither is counted.
            if (MathF.Abs(a.X - b.X) < 1e-3f && MathF.Min(a.Y, b.Y) <= south + 1e-3f && MathF.Max(a.Y, b.Y) >= north - 1e-3f)
                lanes.Add(a.X);
        }
        // Seven columns of 8 centred on -168 give centre lines from -192 to -144. Sorting allows
        // any driving order, while a lane driven twice would still fail as an extra entry.
        Assert.Equal([-192f, -184f, -176f, -168f, -160f, -152f, -144f], lanes.Order());
        // A point between the two ends is allowed only on a lane's own centre line.
        Assert.All(plan, p => Assert.True(p.Y <= south + 1e-3f || p.Y >= north - 1e-3f || lanes.Contains(p.X), $"a turn at {p} lies inside the rows"));
        Assert.Equal(-192f, plan[0].X);
        Assert.True(plan[0].Y < south, "the first lane is lined up from further out");
    }
}
