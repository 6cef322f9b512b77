/*
 * Tests when scene objects come alive, how one scene replaces another, what survives the switch
 * and how Instantiate copies objects. The constructor writes two scenes, builds a host on them and
 * empties the static Order.Log; tests then drive time by stepping the host and compare the log or
 * the active scene. Start and Next stand in that order in the build list, which gives them build
 * indices 0 and 1. Some tests clear the log again midway, so that only the callbacks after that
 * point count.
 */
namespace Furrow.Engine.Tests.Scenes;

[Collection("Engine statics")]
public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// A2 is inactive and B's second Order is disabled; these are the two cases that the expected
    /// callback order has to tell apart.
    /// </summary>
    private const string Ordered = """
        { "objects": [
            { "name": "A", "components": [ { "type": "Order" } ],
              "children": [ { "name": "A1", "components": [ { "type": "Order" } ] },
                            { "name": "A2", "active": false, "components": [ { "type": "Order" } ] } ] },
            { "name": "B", "components": [ { "type": "Order" }, { "type": "Order", "enabled": false } ] }
        ] }
        """;

    private readonly TempContent _content = new("Start", "Next");
    private readonly HeadlessHost _host;

    public SceneLoadingTests()
    {
        _content.Scene("Start", Ordered).Scene("Next", """{ "objects": [ { "name": "N", "components": [ { "type": "Order" } ] } ] }""");
        _host = new HeadlessHost(_content.Root, null, 1, new ComponentAssemblyModule(typeof(Order).Assembly));
        // The log is static and outlives each test instance, so entries from an earlier test would
        // otherwise show up here.
        Order.Log.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Load_wakes_active_objects_depth_first_in_file_order_then_starts_them()
    {
        _host.LoadScene("Start");
        // Awake and OnEnable run in pairs per component, parents before children. A2 is inactive
        // and logs nothing. B's second Order is disabled, so it adds the last B.Awake without an
        // OnEnable.
        Assert.Equal(["A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable", "B.Awake"], Order.Log);
        Order.Log.Clear();
        _host.Step();
        // Start waits for the first frame after the load and skips the disabled component, so B
        // appears once.
        Assert.Equal(["A.Start", "A1.Start", "B.Start"], Order.Log);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        _host.LoadScene("Start");
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Next");
        // Set before any frame runs, so the load cannot activate first.
        op.AllowSceneActivation = false;
        _host.RunSeconds(1);
        // A finished but held load stays at 0.9; the last tenth comes with activation.
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("A"));
        Assert.Null(GameObject.Find("N")); // built but dormant

        // Cleared here so that the entries checked below must come from the switch itself.
        Order.Log.Clear();
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(GameObject.Find("A"));
        Assert.Contains("A.OnDestroy", Order.Log);
        Assert.Contains("N.Awake", Order.Log);
    }

    [Fact]
    public void Big_scenes_are_built_over_several_frames()
    {
        // Doubled braces are literal braces in an interpolated string; each entry comes out like {
        // "name": "o0" }.
        string objects = string.Join(",", Enumerable.Range(0, 2000).Select(i => $"{{ \"name\": \"o{i}\" }}"));
        // Overwrites the Next scene that the constructor wrote. The host already exists, so the
        // file has to be read when the load is requested or later.
        _content.Scene("Next", $"{{ \"objects\": [ {objects} ] }}");
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Next");
        var seen = new List<float>();
        while (!op.IsDone)
        {
            _host.Step();
            seen.Add(op.Progress);
        }
        // The objects must be spread over at least four steps; building them in a single frame
        // would fail here.
        Assert.True(seen.Count >= 4, $"took {seen.Count} frames");
        // Pairs each progress value with the one after it, so progress may stand still but must
        // not go back.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(2000, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Surviving_objects_keep_running_across_loads()
    {
        _host.LoadScene("Start");
        var keeper = new GameObject("Keeper");
        Order o = keeper.AddComponent<Order>();
        var counter = keeper.AddComponent<Counter>();
        // Must come before the load; it moves the object into a scene of its own, which the switch
        // leaves alone.
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Next");
        _host.Step();
        Assert.True(keeper.IsAlive());
        Assert.Equal("DontDestroyOnLoad", keeper.Scene.Name);
        // Sampled after the switch, so the later rise shows updates under the new scene and not
        // ones left from the old.
        int before = counter.Updates;
        _host.RunSeconds(0.5);
        Assert.True(counter.Updates > before);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.DoesNotContain("Keeper.OnDestroy", Order.Log);
        _ = o;
    }

    [Fact]
    public void Load_inside_a_frame_switches_at_its_end_and_unknown_scenes_fail_cleanly()
    {
        _host.LoadScene("Start");
        var go = new GameObject("Loader");
        go.AddComponent<LoadOnUpdate>().Scene = "Next";
        // One step covers both the request in Update and the switch at the end of that frame.
        _host.Step();
        Assert.Equal("Next", SceneManager.ActiveScene.Name);

        SceneLoadOperation bad = SceneManager.LoadSceneAsync("Nowhere");
        // An unknown name fails at once, without a step, and the current scene stays active.
        Assert.True(bad.IsDone && bad.Failed);
        Assert.True(Log.Contains(LogLevel.Error, "'Nowhere' is not in the build list"));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Instantiate_copies_scene_data_remaps_inner_references_and_wakes_the_copy()
    {
        _host.LoadScene("Start");
        var root = new GameObject("Cart");
        var wheel = new GameObject("Wheel");
        // Parented before the local position is set, so (0, 1, 0) is relative to the cart.
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        var outside = new GameObject("Outside");
        Everything e = root.AddComponent<Everything>();
        e.Count = 7;
        e.Target = wheel;
        e.Point = outside.Transform;
        e.Goals.Add(new Objective { Message = "m", Start = wheel.Transform });
        Order.Log.Clear();

        GameObject copy = EngineObject.Instantiate(root, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        Everything c = copy.GetComponent<Everything>()!;
        Assert.Equal("Cart(Clone)", copy.Name);
        Assert.Equal(7, c.Count);
        // Wheel lies inside the copied hierarchy, so the reference moves to the copy's wheel.
        // Outside does not, so its reference stays as it was.
        Assert.Same(copy.Transform.Find("Wheel")!.GameObject, c.Target);
        Assert.Same(outside.Transform, c.Point);
        // The list must be a new one, or a change to the copy's goals would also change the
        // source. The reference inside its first entry is remapped too.
        Assert.NotSame(e.Goals, c.Goals);
        Assert.Same(copy.Transform.Find("Wheel"), c.Goals[0].Start);
        // The copy's root is at (10, 0, 0) and the wheel's local offset is (0, 1, 0), which add up
        // to (10, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(10, 1, 0), copy.Transform.Find("Wheel")!.Position);

        // The component wakes inside AddComponent, without a step, which shows that the copy is
        // already live.
        Order order = copy.AddComponent<Order>();
        Assert.Equal(["Cart(Clone).Awake", "Cart(Clone).OnEnable"], Order.Log);
        _ = order;
    }

    [Fact]
    public void Instantiate_wakes_the_children_of_a_root_that_has_no_behaviours_of_its_own()
    {
        _host.LoadScene("Start");
        var group = new GameObject("Group");
        var member = new GameObject("Member");
        member.Transform.SetParent(group.Transform);
        member.AddComponent<Counter>();
        // Inactive before the first copy, so the template starts dormant and its member has not
        // woken when it is switched on below.
        group.SetActive(false);
        var template = EngineObject.Instantiate(group);
        EngineObject.Destroy(group);

        template.SetActive(true);
        // The root has no behaviour, so a wake-up that stopped at the root's own components would
        // miss the member.
        GameObject copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(3, 0, 0), System.Numerics.Quaternion.Identity);
        _host.Step();
        Assert.True(copy.Transform.Find("Member")!.GetComponent<Counter>()!.Updates > 0, "the copy's member never woke");
    }

    /// <summary>
    /// Counts its updates, so a test can tell a running object from one that merely exists.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public string Scene = "";

        /// <summary>
        /// LoadScene only requests the switch. Finding A afterwards proves that the old scene is
        /// still in place when the call returns.
        /// </summary>
        protected internal override void Update()
        {
            SceneManager.LoadScene(Scene);
            // The old scene is still here until the frame ends.
            if (GameObject.Find("A") is null)
                throw new InvalidOperationException("scene switched mid-frame");
        }
    }
}
