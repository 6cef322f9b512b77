/*
 * Checks the engine as a whole: the phase order of a frame, the installed modules, and that ending
 * or replacing an engine leaves no state behind. Recorder plugs a callback into the phases and
 * writes their names to a list owned by the test, so a single step can be compared with an
 * expected sequence. The tests create their own hosts, because one of them needs two in a row and
 * another needs a moment with none.
 */
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Hosting;

[Collection("Engine statics")]
public sealed class EngineTests : IDisposable
{
    private readonly List<string> _seen = [];

    public void Dispose()
    {
        // Ends an engine that a test left running, such as the bare one started by a mere read of
        // the clock in the last test.
        if (GameEngine.IsRunning)
            GameEngine.Current.Dispose();
    }

    [Fact]
    public void The_frame_runs_its_phases_in_the_documented_order_and_the_fixed_phases_once_per_step()
    {
        Assert.Equal(
            ["time", "input", "ui", "fixed", "update", "tweens", "routines", "delayed", "sequencing", "late-update", "scenes", "destroys", "end-of-frame"],
            FramePhases.FrameOrder);
        Assert.Equal(["fixed-update", "physics", "fixed-routines"], FramePhases.FixedStepOrder);

        using var host = new HeadlessHost(null, null, 1, new Recorder(_seen));
        // Two steps use 0.04 s and 0.005 s remain. The "fixed" entry follows both, as the
        // recorder's callback in that phase runs after the stepping.
        host.Step(0.045); // two fixed steps of 0.02 s
        string[] expected =
        [
            "time", "input", "ui",
            "fixed-update", "physics", "fixed-routines",
            "fixed-update", "physics", "fixed-routines",
            "fixed", "update", "tweens", "routines", "delayed", "sequencing", "late-update", "scenes", "destroys", "end-of-frame",
        ];
        Assert.Equal(expected, _seen);
    }

    [Fact]
    public void Every_engine_service_is_a_module_and_a_new_one_plugs_in_through_the_setup()
    {
        using var host = new HeadlessHost(null, null, 1, new Recorder(_seen));
        Assert.Equal(
            ["log", "time", "services", "objects", "assets", "scenes", "input", "ui", "notices", "physics", "routines", "tweens", "scheduler", "animation", "sequencing", "vehicles", "navigation", "rendering", "minimap", "audio", "recorder"],
            host.Engine.Modules.Select(m => m.Name));
        Assert.Same(host.Engine, host.Engine.Get<Recorder>().Engine);
        // Asking for a module that was not installed throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Get<Unused>());
        // Phase names are a closed set, so an unknown one fails when it is added and not silently
        // at run time.
        Assert.Throws<ArgumentException>(() => host.Engine.Phases.Add("render", () => { }));
        // Two modules of the same kind in one setup are refused at start.
        Assert.Throws<ArgumentException>(() => GameEngine.Start(new EngineSetup { EchoLog = false, Modules = [new Recorder(_seen), new Recorder(_seen)] }));
    }

    [Fact]
    public void A_new_engine_starts_from_nothing_the_old_one_held()
    {
        // Not disposed before the second host is made, so that the replacement itself has to end
        // this engine.
        var first = new HeadlessHost();
        var go = new GameObject("old");
        go.AddComponent<Probe>();
        Time.TimeScale = 0.5f;
        Input.SetKey(KeyCode.A, true);
        VehicleInput.Throttle = 1f;
        Screen.SetSize(640, 480);
        Log.Error("old error");
        first.Step();
        Assert.True(Input.GetKey(KeyCode.A));

        // Starting this host must reset what was set above: scene, time scale, keys, throttle,
        // screen size and log.
        using var second = new HeadlessHost();
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0f, VehicleInput.Throttle);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Empty(Log.Entries);
        Assert.Null(PhysicsWorld.Current);
        first.Dispose(); // ended already: leaves the running engine alone
        Assert.Same(second.Engine, GameEngine.Current);
    }

    [Fact]
    public void Ending_the_engine_closes_its_log_file_and_the_next_use_starts_a_bare_engine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "furrow-engine-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(null, dir);
            Log.Info("written");
            host.Dispose();
            Assert.False(GameEngine.IsRunning);
            Assert.Contains("written", File.ReadAllText(Path.Combine(dir, HeadlessHost.LogFileName)), StringComparison.Ordinal);
            File.Delete(Path.Combine(dir, HeadlessHost.LogFileName)); // nothing holds it open
            // With no engine running, this read starts one, so the count is 0 and IsRunning turns
            // true.
            Assert.Equal(0, Time.FrameCount);
            Assert.True(GameEngine.IsRunning);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Never handed to a host, which gives the failing lookup a type to ask for.
    /// </summary>
    private sealed class Unused : EngineModule
    {
        public override string Name => "unused";
    }

    /// <summary>Writes the name of every phase it runs in, as a service plugged into each would.</summary>
    private sealed class Recorder(List<string> seen) : EngineModule
    {
        public override string Name => "recorder";

        protected internal override void Install(GameEngine engine)
        {
            // The loop variable is new in each pass, so each callback keeps its own phase name.
            foreach (string phase in FramePhases.FrameOrder.Concat(FramePhases.FixedStepOrder))
                engine.Phases.Add(phase, () => seen.Add(phase));
        }
    }
}
