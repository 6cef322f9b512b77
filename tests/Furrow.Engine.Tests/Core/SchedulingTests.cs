/*
 * Checks when delayed calls, coroutines and fixed steps run, by advancing a headless host in
 * frames of chosen length and reading what Probe components counted or logged. xUnit builds a new
 * instance for each test, so a test begins with its own host and an emptied Probe.Calls, and
 * Dispose ends that host. RunSeconds splits a span into frames, while Step runs one.
 */
namespace Furrow.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class SchedulingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The list is static and still holds the previous test's entries, which would spoil exact
    /// comparisons.
    /// </summary>
    public SchedulingTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// AddComponent on an active object runs Awake and OnEnable before it returns, so both entries
    /// are already in Probe.Calls.
    /// </summary>
    private static Probe NewProbe(string name = "p") => new GameObject(name).AddComponent<Probe>();

    [Fact]
    public void Invoke_fires_once_after_its_delay_and_repeating_keeps_its_rate()
    {
        Probe p = NewProbe();
        p.Invoke(nameof(Probe.Fire), 0.5f);
        Assert.True(p.IsInvoking(nameof(Probe.Fire)));
        // Nine frames of 0.05 s stop short of the 0.5 s delay; the next 0.1 s carries the clock
        // past it.
        _host.RunSeconds(0.45, 0.05);
        Assert.Equal(0, p.Fired);
        _host.RunSeconds(0.1, 0.05);
        Assert.Equal(1, p.Fired);
        Assert.False(p.IsInvoking(nameof(Probe.Fire)));

        p.InvokeRepeating(nameof(Probe.Fire), 0.1f, 0.25f);
        _host.RunSeconds(1.0, 0.05); // due at 0.1, 0.35, 0.6, 0.85
        // One firing from the single call plus four repeats makes five; the next repeat, at 1.1 s,
        // lies beyond the run.
        Assert.Equal(5, p.Fired);
        Assert.True(p.IsInvoking(nameof(Probe.Fire)));
        p.CancelInvoke(nameof(Probe.Fire));
        _host.RunSeconds(1.0, 0.05);
        Assert.Equal(5, p.Fired);
    }

    [Fact]
    public void Same_name_calls_accumulate_and_cancel_together()
    {
        Probe p = NewProbe();
        p.Invoke(nameof(Probe.Fire), 0.1f);
        p.Invoke(nameof(Probe.Fire), 0.2f);
        p.Invoke(nameof(Probe.Fire), 0.3f);
        // After 0.25 s the calls due at 0.1 and 0.2 have run and the one due at 0.3 is pending,
        // which leaves the cancel something to remove.
        _host.RunSeconds(0.25, 0.05);
        Assert.Equal(2, p.Fired);
        p.CancelInvoke();
        _host.RunSeconds(0.5, 0.05);
        Assert.Equal(2, p.Fired);
    }

    [Fact]
    public void Calls_that_ran_or_were_cancelled_are_reused_and_never_fire_for_their_old_owner()
    {
        Probe a = NewProbe("a"), b = NewProbe("b");
        long scheduling = 0;
        // Schedules one call for a and a repeat for b, runs two frames, cancels the repeat and
        // runs two more. The byte counter is read around the scheduling and cancelling calls
        // alone, so allocations made while frames run are not counted.
        void Round()
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            a.Invoke(nameof(Probe.Fire), 0.05f);
            b.InvokeRepeating(nameof(Probe.Fire), 0f, 0.05f);
            scheduling += GC.GetAllocatedBytesForCurrentThread() - t0;
            _host.RunSeconds(0.1, 0.05);
            t0 = GC.GetAllocatedBytesForCurrentThread();
            b.CancelInvoke(nameof(Probe.Fire));
            scheduling += GC.GetAllocatedBytesForCurrentThread() - t0;
            _host.RunSeconds(0.1, 0.05);
        }
        // The first rounds make the bound methods, the records and the lists; later ones reuse them.
        Round();
        Round();
        int aFired = a.Fired, bFired = b.Fired;
        scheduling = 0;
        for (int i = 0; i < 20; i++)
            Round();
        Assert.Equal(0, scheduling);
        // A round fires a once and b twice, since a repeat with no initial delay runs in both
        // frames before its cancel. Twenty rounds therefore add 20 and 40.
        Assert.Equal(aFired + 20, a.Fired);
        Assert.Equal(bFired + 40, b.Fired);
        // A cancelled repeat whose record went back to the pool and was reused stays silent.
        b.InvokeRepeating(nameof(Probe.Fire), 0f, 0.05f);
        b.CancelInvoke(nameof(Probe.Fire));
        // Due at 0.3 s while only 0.2 s are run, so this call must still be pending and b's count
        // must not have moved.
        a.Invoke(nameof(Probe.Fire), 0.3f);
        _host.RunSeconds(0.2, 0.05);
        Assert.Equal(bFired + 40, b.Fired);
        Assert.True(a.IsInvoking(nameof(Probe.Fire)));
    }

    [Fact]
    public void Private_methods_are_found_and_a_missing_name_logs_one_error_naming_class_and_method()
    {
        Probe p = NewProbe();
        // A zero delay still waits for the delayed phase of a frame, hence the step before the
        // check.
        p.Invoke("Hidden", 0f);
        _host.Step();
        Assert.Contains("p.Hidden", Probe.Calls);
        p.Invoke("NoSuchMethod", 0f);
        _host.Step();
        // A missing name is reported through the log and not by an exception. The count of one
        // also shows that the private method above was found without an error.
        Assert.Equal(1, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains(LogLevel.Error, "Probe.NoSuchMethod"));
    }

    [Fact]
    public void Delayed_calls_survive_deactivation_and_die_with_the_component()
    {
        Probe p = NewProbe();
        p.Invoke(nameof(Probe.Fire), 0.1f);
        // An inactive object keeps its scheduled calls, so Fire still runs at 0.1 s.
        p.GameObject.SetActive(false);
        _host.RunSeconds(0.2, 0.05);
        Assert.Equal(1, p.Fired);

        p.GameObject.SetActive(true);
        p.InvokeRepeating(nameof(Probe.Fire), 0.1f, 0.1f);
        // Destroyed before the first repeat is due. The C# object stays readable afterwards, which
        // is how Fired and IsInvoking can still be checked.
        EngineObject.Destroy(p);
        _host.RunSeconds(0.5, 0.05);
        Assert.Equal(1, p.Fired);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void A_shared_wait_holds_no_state_so_routines_that_yield_it_wake_each_from_its_own_start()
    {
        Probe a = NewProbe("a"), b = NewProbe("b");
        // Equal lengths give the same instance, so a start time kept inside it would be
        // overwritten by the second routine.
        Assert.Same(WaitForSeconds.Of(0.3f), WaitForSeconds.Of(0.3f));
        a.StartCoroutine(a.Wait(WaitForSeconds.Of(0.3f), "woke"));
        _host.RunSeconds(0.2, 0.02);
        b.StartCoroutine(b.Wait(WaitForSeconds.Of(0.3f), "woke"));
        // The clock reaches 0.34 s: a has waited its 0.3 s, but b, which began at 0.2, has waited
        // 0.14. The last run brings b to 0.34.
        _host.RunSeconds(0.14, 0.02);
        Assert.Contains("a.woke", Probe.Calls);
        Assert.DoesNotContain("b.woke", Probe.Calls);
        _host.RunSeconds(0.2, 0.02);
        Assert.Contains("b.woke", Probe.Calls);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_calls_waits_and_fixed_steps_but_not_real_time_waits()
    {
        Probe p = NewProbe();
        _host.Step(0.02);
        p.Invoke(nameof(Probe.Fire), 0.1f);
        p.StartCoroutine(p.Wait(new WaitForSeconds(0.1f), "scaled"));
        p.StartCoroutine(p.Wait(new WaitForSecondsRealtime(0.1f), "real"));
        Time.TimeScale = 0f;
        // Drops what the first frame logged, since a FixedUpdate entry from it would fail the
        // check below.
        Probe.Calls.Clear();
        _host.RunSeconds(1.0, 0.02);
        Assert.Equal(0, p.Fired);
        Assert.Contains("p.real", Probe.Calls);
        Assert.DoesNotContain("p.scaled", Probe.Calls);
        Assert.DoesNotContain("p.FixedUpdate", Probe.Calls);
        Assert.Contains("p.Update", Probe.Calls); // frames still run
        Assert.Equal(0f, Time.DeltaTime);
        // The frame of 0.02 s and the frozen second add up to 1.02 s of unscaled time.
        Assert.True(Time.UnscaledElapsed > 1f);

        Time.TimeScale = 1f;
        // No scaled time passed during the freeze, so the call and the wait both still need their
        // full 0.1 s, which 0.12 s covers.
        _host.RunSeconds(0.12, 0.02);
        Assert.Equal(1, p.Fired);
        Assert.Contains("p.scaled", Probe.Calls);
    }

    [Fact]
    public void Routines_resume_after_frames_fixed_steps_and_nested_routines()
    {
        Probe p = NewProbe();
        _host.Step();
        Probe.Calls.Clear();
        p.StartCoroutine(Outer(p));
        // Runs synchronously up to the first wait.
        Assert.Equal(["outer.begin", "p.tick0"], Probe.Calls);
        // The first frame logs tick1. The second ends the nested routine and moves the outer one
        // to its fixed wait; fixed routines run earlier in a frame than ordinary ones, so that
        // wait ends in the third.
        _host.Step(0.02);
        _host.Step(0.02);
        _host.Step(0.02);
        // Keeps the outer routine's entries and the ticks, dropping the lifecycle callbacks that
        // fall between them.
        List<string> calls = Probe.Calls.Where(c => !c.StartsWith("p.", StringComparison.Ordinal) || c.Contains("tick", StringComparison.Ordinal)).ToList();
        Assert.Equal(["outer.begin", "p.tick0", "p.tick1", "outer.afterNested", "outer.afterFixed"], calls);
        int fixedIndex = Probe.Calls.LastIndexOf("p.FixedUpdate");
        Assert.True(Probe.Calls.IndexOf("outer.afterFixed") > Probe.Calls.IndexOf("p.FixedUpdate"));
        Assert.True(fixedIndex >= 0);
    }

    private static System.Collections.IEnumerator Outer(Probe p)
    {
        Probe.Calls.Add("outer.begin");
        yield return p.Ticks(2);
        Probe.Calls.Add("outer.afterNested");
        yield return new WaitForFixedUpdate();
        Probe.Calls.Add("outer.afterFixed");
    }

    [Fact]
    public void Stopping_routines_and_waiting_on_another()
    {
        Probe p = NewProbe();
        Coroutine a = p.StartCoroutine(p.Ticks(10));
        Coroutine b = p.StartCoroutine(WaitFor(p, a));
        _host.Step();
        // Stopping marks the handle done at once, and the routine waiting on it must then go on
        // instead of hanging.
        p.StopCoroutine(a);
        Assert.True(a.IsDone);
        _host.Step();
        _host.Step();
        Assert.True(b.IsDone);
        Assert.Contains("waited", Probe.Calls);

        p.StartCoroutine(p.Ticks(10));
        p.StopAllCoroutines();
        // Starting the routine already logged tick0, so the list is emptied before looking for
        // later ticks.
        Probe.Calls.Clear();
        _host.RunSeconds(0.1);
        Assert.DoesNotContain(Probe.Calls, c => c.Contains("tick", StringComparison.Ordinal));
    }

    private static System.Collections.IEnumerator WaitFor(Probe p, Coroutine other)
    {
        yield return other;
        Probe.Calls.Add("waited");
        _ = p;
    }

    /// <summary>
    /// Steps are 0.02 s long and a frame's remainder is carried over. Two frames of 0.05 make 0.1 s
    /// and five steps; three of 1/60 make 0.05 s and two steps; a frame of 0.5 is cut to 0.1 and
    /// gives five.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1, 1)]
    [InlineData(0.05, 1, 2)]   // 0.01 stays in the accumulator
    [InlineData(0.05, 2, 5)]
    [InlineData(1.0 / 60, 3, 2)]
    [InlineData(0.5, 1, 5)]    // a stall counts as 0.1 s at most
    public void Fixed_steps_follow_the_accumulator_with_a_clamp(double frame, int frames, int expectedSteps)
    {
        Probe p = NewProbe();
        // A frame of zero length starts the probe without adding time to the accumulator.
        _host.Step(0);
        Probe.Calls.Clear();
        for (int i = 0; i < frames; i++)
            _host.Step(frame);
        Assert.Equal(expectedSteps, Probe.Calls.Count(c => c == "p.FixedUpdate"));
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        _ = p;
    }

    [Fact]
    public void A_frame_runs_fixed_steps_updates_routines_delayed_calls_then_late_updates()
    {
        Probe p = NewProbe();
        // Takes the probe through Start, which would otherwise appear in the exact list below.
        _host.Step(0.02);
        p.StartCoroutine(p.Ticks(2));
        p.Invoke(nameof(Probe.Fire), 0f);
        p.StartCoroutine(AfterFire(p));
        Probe.Calls.Clear();
        _host.Step(0.02);
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.tick1", "fired=0", "p.LateUpdate"], Probe.Calls);
        Assert.Equal(1, p.Fired); // the delayed call ran after the routines, before the late update
    }

    /// <summary>
    /// Captures Fired as the routines phase sees it one frame later; zero there proves that the
    /// delayed call had not run yet.
    /// </summary>
    private static System.Collections.IEnumerator AfterFire(Probe p)
    {
        yield return null;
        Probe.Calls.Add("fired=" + p.Fired);
    }

    [Fact]
    public void Clock_counts_frames_and_scaled_and_unscaled_time()
    {
        Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s give 1.0 s unscaled and, at half scale, 0.5 s scaled.
        _host.RunSeconds(1.0, 0.1);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(0.5f, Time.Elapsed, 4);
        Assert.Equal(1.0f, Time.UnscaledElapsed, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        // A negative scale is stored as zero, so time cannot run backwards.
        Time.TimeScale = -3f;
        Assert.Equal(0f, Time.TimeScale);
    }
}
