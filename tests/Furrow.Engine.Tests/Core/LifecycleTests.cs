/*
 * Pins down the order and timing of the engine's component callbacks, from Awake to OnDestroy,
 * along with deferred destruction, coroutines and object queries. Probe components write
 * "name.Callback" entries into the static list Probe.Calls; a test changes objects, steps the
 * headless host by one or more frames and reads the entries with Take. Since that list and the
 * engine's scene are shared static state, the class runs in the common collection. xUnit creates a
 * new instance for each test, which gives every test a new host and an empty list.
 */
namespace Furrow.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the calls logged since the last Take and empties the shared list, so each assertion
    /// sees just its own stretch. The copy is needed because clearing the list would otherwise
    /// empty the result too.
    /// </summary>
    private static List<string> Take()
    {
        var copy = Probe.Calls.ToList();
        Probe.Calls.Clear();
        return copy;
    }

    [Fact]
    public void Added_component_wakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());
        // A step of 0.02 s brings one FixedUpdate, which runs after Start and before Update.
        _host.Step(0.02);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Take());
        _host.Step(0.02);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void Awake_waits_for_first_activation_even_when_the_component_is_disabled()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        Probe p = go.AddComponent<Probe>();
        p.Enabled = false;
        Assert.Empty(Take());
        go.SetActive(true);
        // Awake depends on the object being active, OnEnable also on the component being enabled.
        // So Awake comes alone here, and OnEnable follows when Enabled is set.
        Assert.Equal(["a.Awake"], Take());
        _host.Step();
        Assert.Empty(Take()); // disabled: no Start, no updates
        p.Enabled = true;
        Assert.Equal(["a.OnEnable"], Take());
        _host.Step();
        // FixedUpdate entries are left out, since their number depends on the length of the
        // default step.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Child_of_inactive_parent_wakes_when_the_parent_activates()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true under an inactive parent; ActiveInHierarchy takes the
        // ancestors into account, and that is what holds back Awake.
        Assert.True(child.ActiveSelf);
        Assert.Empty(Take());
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Take());
        // A second activation brings OnEnable without another Awake, which a component gets once
        // in its life.
        parent.SetActive(true);
        Assert.Equal(["c.OnEnable"], Take());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        var killer = new GameObject("k").AddComponent<DestroyOnUpdate>();
        // Set after AddComponent, which is early enough because Update first runs in the step
        // below.
        killer.Victim = go;
        _host.Step();
        List<string> calls = Take();
        // The victim still got its own update and late update in the frame of the call.
        Assert.Contains("a.LateUpdate", calls);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], calls.TakeLast(2));
        Assert.False(go.IsAlive());
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroy_with_a_delay_counts_scaled_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        _host.RunSeconds(0.4, 0.1);
        Assert.True(go.IsAlive());
        // At time scale 0 the two seconds add nothing to the delay. Scaled time stands at 0.4 s,
        // and the last 0.2 s take it past 0.5.
        Time.TimeScale = 0f;
        _host.RunSeconds(2, 0.1);
        Assert.True(go.IsAlive());
        Time.TimeScale = 1f;
        _host.RunSeconds(0.2, 0.1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void DestroyImmediate_destroys_children_first_and_detaches()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        // Drops the wake-up calls, so that the list below holds the destruction alone.
        Take();
        EngineObject.DestroyImmediate(parent);
        // Disabling goes from parent to child, destruction from child to parent, so a parent's
        // OnDestroy runs after its children are gone. No step is made: the whole sequence happens
        // inside the call.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy"], Take());
        Assert.False(child.IsAlive());
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("a");
        Probe p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        // Destroy takes effect at the end of a frame, so until the step the component can still be
        // found.
        Assert.NotNull(go.GetComponent<Probe>());
        _host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive());
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_routines()
    {
        var go = new GameObject("a");
        Probe p = go.AddComponent<Probe>();
        _host.Step();
        p.StartCoroutine(p.Ticks(3));
        p.Enabled = false;
        // Discards what was logged up to here, including anything the routine wrote when it
        // started; the two steps then give exactly one tick each.
        Take();
        _host.Step();
        _host.Step();
        List<string> calls = Take();
        Assert.DoesNotContain("a.Update", calls);
        Assert.Equal(["a.tick1", "a.tick2"], calls);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var go = new GameObject("a");
        Probe p = go.AddComponent<Probe>();
        p.StartCoroutine(p.Ticks(5));
        go.SetActive(false);
        // Reactivating must not revive the routine: deactivation ends it for good, unlike
        // disabling the component, which leaves it running.
        go.SetActive(true);
        Take();
        _host.RunSeconds(0.1);
        Assert.DoesNotContain(Take(), c => c.Contains("tick", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var go = new GameObject("a");
        Probe p = go.AddComponent<Probe>();
        go.SetActive(false);
        // The refused start still returns a Coroutine, already done, so a caller that waits on it
        // isn't stuck; the reason goes to the log as an error.
        Coroutine co = p.StartCoroutine(p.Ticks(2));
        Assert.True(co.IsDone);
        Assert.True(Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Created before the good object, so the exception comes while another object's callbacks
        // are still due in the same frame.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Probe>();
        Take();
        _host.Step();
        Assert.Contains("good.Update", Take());
        Assert.True(Log.Contains(LogLevel.Error, "Thrower.Update"));
    }

    [Fact]
    public void Components_added_during_update_start_before_their_own_first_update()
    {
        var go = new GameObject("spawner");
        go.AddComponent<SpawnOnUpdate>();
        _host.Step();
        List<string> calls = Take();
        // The new component wakes inside AddComponent, but its Start and first Update wait for the
        // next frame.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], calls);
        // The step is so short that no FixedUpdate falls due, which keeps the expected list to
        // three entries.
        _host.Step(0.001);
        Assert.Equal(["spawned.Start", "spawned.Update", "spawned.LateUpdate"], Take());
    }

    [Fact]
    public void Liveness_and_component_queries()
    {
        var root = new GameObject("root") { Tag = "Player" };
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        Probe p = child.AddComponent<Probe>();
        Assert.True(root.CompareTag("Player"));
        // Tags are compared with regard to case.
        Assert.False(root.CompareTag("player"));
        // The component sits on an inactive child, so the search finds it just when
        // includeInactive is set.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>(true));
        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("child")); // inactive objects are not found
        // Looking up a child through its parent's Transform does find inactive objects, unlike
        // GameObject.Find.
        Assert.Same(child.Transform, root.Transform.Find("child"));
        EngineObject? none = null;
        // Works on a null reference, so callers can test for missing and destroyed objects in one
        // call.
        Assert.False(none.IsAlive());
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Victim;

        protected internal override void Update() => Destroy(Victim);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        /// <summary>
        /// Limits the spawning to the first update. Without it the second frame would spawn again
        /// and add another Awake and OnEnable to the expected calls.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
                return;
            _done = true;
            new GameObject("spawned").AddComponent<Probe>();
        }
    }
}
