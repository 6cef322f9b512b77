/*
 * Runs ContentChecker with GuideCheck over a small content folder in the temp directory and
 * asserts on the exit code and the error text. The constructor writes the build list, Check
 * splices a test's JSON into a fixed scene and runs the checker, and Dispose removes the folder.
 * In that scene level 1 has two objectives and level 2 has none. Faults are located by line and
 * column, so the layout of the scene text is part of the expected results: adding or re-indenting
 * a line there shifts the numbers in the asserts.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

[Collection("Engine statics")]
public sealed class GuideCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case a folder of
    /// its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "furrow-guides-" + Guid.NewGuid().ToString("N"));

    public GuideCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // The scene name must match the file Check writes, scenes/Play.scene.json.
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Play"] }""");
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the host with its GameModule is up
    /// before a check runs. Dispose ends it before deleting the folder.
    /// </summary>
    private readonly HeadlessHost _host = new(null, null, 12345, new GameModule());

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    private (int Code, string Errors) Check(string levelChildren)
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "Play.scene.json"), $$"""
            { "objects": [
              { "name": "GamePlayManager", "components": [ { "type": "GamePlayManager",
                "LevelsParent": { "ref": "LevelsParent" },
                "Levels": [
                  { "LevelTime": 60, "Objectives": [ { "Vehicle": "tractor" }, { "Vehicle": "Man" } ] },
                  { "LevelTime": 60, "Objectives": [] } ] } ] },
              { "name": "LevelsParent", "children": [
                { "name": "Level1", "children": [
            {{levelChildren}}
                ] },
                { "name": "Level2" } ] }
            ] }
            """);
        var errors = new StringWriter();
        // Ordinary output is discarded; what is returned is the exit code, 0 for a pass and 1 for
        // faults, and the error text.
        int code = ContentChecker.Run(_root, TextWriter.Null, errors, [GuideCheck.Check]);
        return (code, errors.ToString());
    }

    /// <summary>
    /// Built with Path.Combine so that the separator matches the one in the reported paths on each
    /// platform.
    /// </summary>
    private static readonly string s_file = Path.Combine("scenes", "Play.scene.json");

    [Fact]
    public void Guides_for_every_objective_with_what_each_step_needs_pass()
    {
        (int code, string errors) = Check("""
                  { "name": "Bay", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "ParkingSc" } ] },
                  { "name": "Guide", "components": [
                    { "type": "LevelGuide", "Objective": 0, "Steps": [ { "Action": "Park", "Target": { "ref": "LevelsParent/Level1/Bay" } } ] },
                    { "type": "LevelGuide", "Objective": 1, "Steps": [ { "Action": "Walk", "Route": [ [1, 2] ] } ] } ] }
            """);
        // Compared before the code, so a failing run shows the unexpected errors and not just a
        // number. Level 2 needs no guide, having no objectives.
        Assert.Equal("", errors);
        Assert.Equal(0, code);
    }

    [Fact]
    public void A_missing_guide_and_steps_without_what_they_need_are_located()
    {
        (int code, string errors) = Check("""
                  { "name": "Guide", "components": [ { "type": "LevelGuide", "Objective": 0, "Steps": [
                    { "Action": "Park", "Target": { "ref": "LevelsParent/Level1" } },
                    { "Action": "Wait" } ] } ] }
            """);
        Assert.True(code == 1, errors);
        // The level's content object, then each step, by line and column.
        Assert.Contains($"{s_file}:8:5: LevelsParent/Level1: traditional level 1 has 2 objectives but no LevelGuide for objective 1", errors, StringComparison.Ordinal);
        Assert.Contains($"{s_file}:10:9: LevelsParent/Level1/Guide: LevelGuide.Steps[0] (Park): needs a parking point (ParkingSc) as its Target", errors, StringComparison.Ordinal);
        Assert.Contains($"{s_file}:11:9: LevelsParent/Level1/Guide: LevelGuide.Steps[1] (Wait): needs Seconds above 0", errors, StringComparison.Ordinal);
        // One for the missing guide and one for each of the two steps.
        Assert.Contains("3 faults", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Level2 exists but is a bare object, so a reference to it resolves and the fault found is the
    /// missing component. Reverse has two rows because a missing Target and a wrong one give
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "Action": "Sweep", "Height": 3 }""", "needs a field with tiles as its Target, or a Route")]
    [InlineData("""{ "Action": "Sweep", "Route": [ [1, 2] ] }""", "needs a Height above 0")]
    [InlineData("""{ "Action": "Pass", "Height": 8 }""", "needs a Route or a Target to fly through")]
    [InlineData("""{ "Action": "Land", "Target": { "ref": "LevelsParent/Level2" } }""", "needs a landing pad (ParkingSc) as its Target")]
    [InlineData("""{ "Action": "FieldGoal", "Target": { "ref": "LevelsParent/Level2" } }""", "needs a field with tiles or a trolley's heap (CropHeap) as its Target")]
    [InlineData("""{ "Action": "Collect", "Target": { "ref": "LevelsParent/Level2" } }""", "needs the things to collect (PickUpTally) as its Target")]
    [InlineData("""{ "Action": "PourCrop", "Target": { "ref": "LevelsParent/Level2" } }""", "needs the trolley's heap (CropHeap) as its Target")]
    [InlineData("""{ "Action": "Tip", "Target": { "ref": "LevelsParent/Level2" } }""", "needs a collect point (CropCollectPoint) as its Target")]
    [InlineData("""{ "Action": "Reverse" }""", "needs a Route for the trolley or a dock (TrolleyDock) as its Target")]
    [InlineData("""{ "Action": "Reverse", "Target": { "ref": "LevelsParent/Level2" } }""", "its Target, when given, is a dock (TrolleyDock)")]
    [InlineData("""{ "Action": "WorkPart", "Target": { "ref": "LevelsParent/Level2" } }""", "needs a field with tiles as its Target")]
    public void Drone_goal_collect_and_trolley_steps_without_what_they_need_are_located(string step, string problem)
    {
        (int code, string errors) = Check($$"""
                  { "name": "Guide", "components": [
                    { "type": "LevelGuide", "Objective": 0, "Steps": [ {{step}} ] },
                    { "type": "LevelGuide", "Objective": 1, "Steps": [ { "Action": "Walk", "Route": [ [1, 2] ] } ] } ] }
            """);
        Assert.True(code == 1, errors);
        Assert.Contains($"LevelsParent/Level1/Guide: LevelGuide.Steps[0] ", errors, StringComparison.Ordinal);
        Assert.Contains(problem, errors, StringComparison.Ordinal);
        // The second guide is valid and covers objective 1, so the step under test is the single
        // source of faults.
        Assert.Contains("1 fault", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_step_naming_an_object_that_does_not_exist_is_located_by_the_scene_reader()
    {
        (int code, string errors) = Check("""
                  { "name": "Guide", "components": [ { "type": "LevelGuide", "Objective": 0, "Steps": [
                    { "Action": "Hitch", "Target": { "ref": "LevelsParent/Level1/Plough" } } ] } ] }
            """);
        Assert.Equal(1, code);
        Assert.Contains($"{s_file}:10:", errors, StringComparison.Ordinal);
        Assert.Contains("LevelGuide.Steps[0].Target: no object at 'LevelsParent/Level1/Plough'", errors, StringComparison.Ordinal);
    }
}
