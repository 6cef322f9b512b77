/*
 * Moves implements and the tractor over trigger boxes in a headless game and checks what the level
 * counts as progress. Field lays out tiles, Worker builds an implement with a Plow_Sc, and Goals
 * ties them together in a FieldWorkGoals after the fixture has started. Sweep then drives an
 * implement along +Z while the host steps, and the tests read the outcome from the filler bar, its
 * label and the completion flags on f.Ui and f.Gm. The pick-up test builds bales and a tally
 * instead, and teleports the tractor onto them. The shared xUnit collection keeps these tests from
 * running in parallel with others that use the engine's static state.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Gameplay;

namespace Furrow.Game.Tests.Fieldwork;

/// <summary>A level whose field work comes in goals (plough, then sow the same ground), and things collected by touch.</summary>
[Collection("Engine statics")]
public sealed class FieldGoalTests
{
    /// <summary>A row of tiles along +Z under one parent, as a field lays them out.</summary>
    private static GameObject Field(string name, string tag, int tiles, bool active = true)
    {
        var field = new GameObject(name);
        for (int i = 0; i < tiles; i++)
        {
            var tile = new GameObject($"{name}{i}") { Tag = tag };
            // Parented in order, so GetChild(i) is tile i, and moving the parent moves the whole
            // row.
            tile.Transform.SetParent(field.Transform, false);
            // Centres lie 2 apart and boxes are 1 deep: four tiles sit at z = 0, 2, 4 and 6 with
            // gaps of 1 between them.
            tile.Transform.LocalPosition = new Vector3(0, 0, i * 2f);
            BoxCollider box = tile.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 0.2f, 1);
            box.IsTrigger = true;
            tile.AddComponent<MeshRenderer>();
        }
        // Switched off after the tiles are in place, so an inactive field can be brought in whole
        // by one SetActive(true), as a goal's Done does below.
        field.SetActive(active);
        return field;
    }

    /// <summary>A kinematic implement model carrying a plough-type worker, parked behind the fields.</summary>
    private static GameObject Worker(string name, Material? grass = null)
    {
        GameObject go = GameFixture.Dormant(name);
        // The box reaches 0.4 ahead of its centre, to z = -2.6, so it starts clear of tile 0,
        // whose near edge is at -0.5.
        go.Transform.Position = new Vector3(0, 0, -3);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        go.AddComponent<AudioSource>();
        go.AddComponent<Plow_Sc>().grass_Material = grass;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Runs one pass from z = -3 until the implement's centre reaches toZ. Starting over each time
    /// lets a test repeat a pass over ground that is already worked.
    /// </summary>
    private static void Sweep(GameFixture f, GameObject implement, float toZ)
    {
        implement.Transform.Position = new Vector3(0, 0, -3);
        // A step at the start position lets physics see the implement away from the tiles before
        // the pass begins.
        f.Host.Step(0.02);
        while (implement.Transform.Position.Z < toZ)
        {
            // Moves 0.1 per step, well under a tile's depth of 1, so no tile is jumped over.
            implement.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Host.Step(0.02);
        }
        f.Host.RunSeconds(0.6, 0.05);
    }

    /// <summary>
    /// Goals and LastGoalCompletes are assigned before SetActive(true), so code that runs on
    /// activation finds them filled in.
    /// </summary>
    private static FieldWorkGoals Goals(bool lastCompletes, params FieldGoal[] goals)
    {
        GameObject go = GameFixture.Dormant("FieldWork");
        FieldWorkGoals g = go.AddComponent<FieldWorkGoals>();
        g.Goals = goals;
        g.LastGoalCompletes = lastCompletes;
        go.SetActive(true);
        return g;
    }

    private static SceneEvent Calls(Action a)
    {
        var e = new SceneEvent();
        e.AddListener(a);
        return e;
    }

    /// <summary>
    /// Stubble and seedbed cover the same ground, so what gets worked depends on which field is
    /// active, which goal is current and which implement that goal names in By.
    /// </summary>
    [Fact]
    public void Ploughing_leads_on_to_sowing_the_same_field_and_only_the_sowing_completes_the_level()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 4f))).Start();
        f.Tractor.SetActive(false);
        // Emptied by hand so that later readings come from this test's tiles.
        f.Ui.ObjectiveFiller!.FillAmount = 0f;
        var grass = new Material("grass", Color.Green);
        GameObject stubble = Field("Stubble", "Finish", 4);
        GameObject seedbed = Field("Seedbed", "Respawn", 4, active: false);
        GameObject plough = Worker("Plough");
        GameObject seeder = Worker("Seeder", grass);
        FieldWorkGoals goals = Goals(true,
            new FieldGoal { Field = stubble, Amount = 3, By = plough, Done = Calls(() => seedbed.SetActive(true)) },
            new FieldGoal { Field = seedbed, Amount = 0, By = seeder, MsgToShow = "Now sow it" });
        // No step has run since Goals returned, so the manager must already know the goals. The
        // total is the first goal's Amount of 3, not the level's own filler of 4.
        Assert.Same(goals, f.Gm.FieldGoals);
        Assert.Equal(3f, f.Gm.TotalFillerCount);

        // The seeder over stubble that is the plough's to work leaves it alone.
        Sweep(f, seeder, 8f);
        // A tile whose collider is still enabled has not been worked.
        Assert.True(stubble.Transform.GetChild(0).GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0f, f.Ui.ObjectiveFiller!.FillAmount);

        plough.SetActive(true);
        seeder.SetActive(false);
        Sweep(f, plough, 5.2f); // three tiles: the first goal's amount
        // The pass ends at 5.2, beyond tile 2's centre at 4 and short of tile 3's at 6. Three of
        // three fills the bar, and it must still read full after Sweep's closing 0.6 s.
        Assert.Equal(1f, f.Ui.ObjectiveFiller.FillAmount, 3);
        Assert.False(f.Ui.IsCompleted);
        Assert.False(f.Gm.IsComplete);
        Assert.True(seedbed.ActiveSelf);
        Assert.Equal(1, goals.Current);
        // Amount is 0 for the second goal, which stands for the field's tile count.
        Assert.Equal(4f, f.Gm.TotalFillerCount); // every tile of the seedbed
        Assert.True(goals.IsWorked(stubble));
        f.Host.RunSeconds(1.0, 0.05);
        // The next goal's bar and label start empty, and its message is typed.
        Assert.Equal(0f, f.Ui.ObjectiveFiller.FillAmount);
        Assert.Equal("0", f.Ui.FillerText!.Content);
        Assert.True(f.Ui.ObjectivePanel!.ActiveSelf);

        // The rest of the stubble ploughed now counts for nothing; sowing counts from the start.
        Sweep(f, plough, 8f);
        // The seedbed is now active under the plough as well, but the current goal belongs to the
        // seeder, so neither field moves the bar.
        Assert.Equal(0f, f.Ui.ObjectiveFiller.FillAmount);
        plough.SetActive(false);
        seeder.SetActive(true);
        Sweep(f, seeder, 5.2f);
        // Three of the seedbed's four tiles give 3 / 4 = 0.75, which the label shows as 75.
        Assert.Equal(0.75f, f.Ui.ObjectiveFiller.FillAmount, 3);
        Assert.Equal("75", f.Ui.FillerText.Content);
        Assert.False(f.Ui.IsCompleted);
        Sweep(f, seeder, 8f);
        // This pass crosses the three sown tiles again and then reaches the last one, index 3,
        // which must carry the seeder's own material instance.
        Assert.Same(grass, seedbed.Transform.GetChild(3).GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(f.Gm.IsComplete);
        Assert.True(f.Ui.IsCompleted);
        Assert.True(goals.Finished);
    }

    /// <summary>
    /// The goal names no By, so the header may work it, and its Amount of 2 is less than the
    /// field's three tiles.
    /// </summary>
    [Fact]
    public void A_last_goal_that_does_not_complete_hands_the_level_on_to_its_objectives()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 2f))).Start();
        f.Tractor.SetActive(false);
        f.Ui.ObjectiveFiller!.FillAmount = 0f;
        GameObject wheat = Field("Wheat", "Wheat", 3);
        GameObject other = Field("Elsewhere", "Wheat", 2);
        // Moves the second field's tiles to z = 20 and 22, far from the goal's field.
        other.Transform.Position = new Vector3(0, 0, 20);
        GameObject header = Worker("Header");
        var done = 0;
        Goals(false, new FieldGoal { Field = wheat, Amount = 2, Done = Calls(() => done++) });

        // Crop outside every goal's field does not move the bar.
        header.Transform.Position = new Vector3(0, 0, 17);
        for (int i = 0; i < 40; i++)
        {
            // Forty steps of 0.2 carry the header from 17 to 25, past both outlying tiles.
            header.Transform.Position += new Vector3(0, 0, 0.2f);
            f.Host.Step(0.02);
        }
        Assert.Equal(0f, f.Ui.ObjectiveFiller!.FillAmount);

        Sweep(f, header, 6f);
        // The pass crosses the third tile too, yet Done has fired once.
        Assert.Equal(1, done);
        Assert.False(f.Gm.IsComplete);
        f.Host.RunSeconds(5, 0.05);
        Assert.False(f.Ui.IsCompleted);
        // Completion is left to the objective count: one call is enough here.
        f.Gm.ObjecgtiveCount();
        Assert.True(f.Ui.IsCompleted);
    }

    /// <summary>
    /// Touches are made by teleporting the tractor, so the order is exact and no bale is crossed on
    /// the way.
    /// </summary>
    [Fact]
    public void Things_collected_by_touch_count_once_each_in_any_order_and_the_last_completes()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 3f))).Start();
        var bales = new GameObject("Bales");
        PickUpTally tally = bales.AddComponent<PickUpTally>();
        var picked = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var bale = new GameObject($"Bale{i}");
            bale.Transform.SetParent(bales.Transform, false);
            bale.Transform.LocalPosition = new Vector3(i * 10f, 0, 10);
            BoxCollider box = bale.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 3);
            // The bale variable is declared inside the loop, so each listener records its own
            // bale's name.
            bale.AddComponent<PickUpOnTouch>().Picked.AddListener(() => picked.Add(bale.Name));
        }
        // A passer-by that is not the player collects nothing.
        var car = new GameObject("Car") { Tag = "Trafic" };
        // Without gravity the car stays at the first bale's position for the whole wait.
        car.AddComponent<Rigidbody>().UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        car.Transform.Position = new Vector3(0, 1, 10);
        f.Host.RunSeconds(0.2, 0.02);
        Assert.Equal(3, tally.Left);

        f.TractorBody.UseGravity = false;
        // Visits bales 2, 0, 2 and 1. The repeat visit to x = 20 must add nothing, so four visits
        // give a count of 3.
        foreach (float x in new[] { 20f, 0f, 20f, 10f })
        {
            f.Tractor.Transform.Position = new Vector3(x, 1, 10);
            f.Host.RunSeconds(0.2, 0.02);
            // Parking at z = -20 ends the contact, which makes the next visit a fresh touch.
            f.Tractor.Transform.Position = new Vector3(x, 1, -20);
            f.Host.RunSeconds(0.2, 0.02);
        }
        Assert.Equal(["Bale2", "Bale0", "Bale1"], picked);
        Assert.Equal(3, tally.Count);
        Assert.Equal(0, tally.Left);
        Assert.True(f.Ui.IsCompleted);
    }
}
