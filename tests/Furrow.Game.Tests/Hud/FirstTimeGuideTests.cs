/*
 * Plays the first-time guide through real levels and checks that each step waits for the player,
 * that finishing it is remembered, and that it can be asked for again. StartLevel brings a level
 * to the point where the guide may show, and the tests then feed input or time and read the
 * guide's Step, where -1 means it is not running. The done flag has to outlive a host, so one test
 * opens several hosts in turn over the same data folder.
 */
using Furrow.Engine;
using Furrow.Engine.Services;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

[Collection("Engine statics")]
public sealed class FirstTimeGuideTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets an empty folder with no flag
    /// set, while the hosts inside one test share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "furrow-guide-" + Guid.NewGuid().ToString("N"));

    public FirstTimeGuideTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Inactive objects are searched too, since a finished guide may be hidden. Single throws
    /// unless the scene holds exactly one.
    /// </summary>
    private static FirstTimeGuide Guide() =>
        SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<FirstTimeGuide>(true)).Single();

    private static FirstTimeGuide StartLevel(HeadlessHost host, int index)
    {
        LevelRunner.Start(host, ModeType.TunnelConstruction, index);
        // Ends the opening cutscene if the level has one, then gives the guide a second to appear.
        LevelCutscenes.instance?.Skip();
        host.RunSeconds(1, LevelRunner.Frame);
        return Guide();
    }

    [Fact]
    public void The_first_level_walks_through_the_steps_each_ended_by_doing_it_and_never_again()
    {
        using (HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot, _data))
        {
            FirstTimeGuide g = StartLevel(host, 0);
            Assert.Equal(0, g.Step);
            Assert.True(g.Callout!.ActiveSelf);
            Assert.Contains("W", g.Message!.Content, StringComparison.Ordinal);
            host.RunSeconds(2, LevelRunner.Frame);
            Assert.Equal(0, g.Step); // waits for the player

            Input.SetAxis(Input.Vertical, 1f);
            host.RunSeconds(1, LevelRunner.Frame);
            Assert.Equal(1, g.Step);
            // Step 1 ends on a single frame of reverse input. The axis is then released so that it
            // does not carry into the later steps.
            Input.SetAxis(Input.Vertical, -1f);
            host.Step(LevelRunner.Frame);
            Input.SetAxis(Input.Vertical, 0f);
            host.Step(LevelRunner.Frame);
            Assert.Equal(2, g.Step);
            // Rebound while the guide runs: the callout to come names the new key.
            ControlBindings.Bind(ControlBindings.Find("Pause")!, KeyCode.O);
            // Steps 2 and 3 end by reading time alone, so two periods plus half a second of slack
            // lead to step 4.
            host.RunSeconds(g.ReadSeconds * 2 + 0.5, LevelRunner.Frame);
            Assert.Equal(4, g.Step);
            Assert.StartsWith("Pause at any time: O ", g.Message.Content, StringComparison.Ordinal);
            ControlBindings.Bind(ControlBindings.Find("Pause")!, KeyCode.P);
            // Pausing is the action step 4 asks for. It ends the guide and sets the flag for this
            // mode only.
            GamePlay_UiManager.instance!.Pause();
            host.Step(LevelRunner.Frame);
            Assert.False(g.Callout.ActiveSelf);
            Assert.True(FirstTimeGuide.IsDone(ModeType.TunnelConstruction));
            Assert.False(FirstTimeGuide.IsDone(ModeType.CareerMode));
        }
        using (HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot, _data))
        {
            FirstTimeGuide g = StartLevel(host, 0);
            Assert.Equal(-1, g.Step);
            Assert.False(g.Callout!.ActiveSelf);
            // Clears the flag before this host closes, so the next one starts the guide at step 0
            // again.
            FirstTimeGuide.ShowAgain();
        }
        using (HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot, _data))
        {
            Assert.Equal(0, StartLevel(host, 0).Step);
        }
    }

    [Fact]
    public void Later_levels_and_a_corrupt_flag_behave()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot, _data);
        Assert.Equal(-1, StartLevel(host, 1).Step);
        // A stored value of 7 does not count as done.
        Prefs.SetInt(FirstTimeGuide.DoneKey(ModeType.TunnelConstruction), 7);
        Assert.False(FirstTimeGuide.IsDone(ModeType.TunnelConstruction));
    }
}
