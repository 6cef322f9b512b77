/*
 * Queues scene loads, builds them in steps and swaps the finished scene in for the loaded ones.
 * All state sits in the current ScenesModule, so Use must have set one, and Configure must have
 * read the build list before names can be found. LoadSceneAsync puts an operation in S.Ops; Tick
 * advances each one per frame and calls Activate on the oldest when it is ready. LoadScene takes
 * the same path, but outside a frame Finish builds and switches at once, and inside one the build
 * is marked urgent for the next Tick.
 */
namespace Furrow.Engine;

/// <summary>
/// The build list and the loaded scenes. Loads replace every scene but the one holding the
/// objects that survive loads.
/// </summary>
public static class SceneManager
{
    private static readonly CurrentSlot<ScenesModule> s_module = new();

    private static ScenesModule S => s_module.Value;

    internal static void Use(ScenesModule? module) => s_module.Use(module);

    internal static ScenesModule Module => S;

    /// <summary>Objects built per frame by an asynchronous load.</summary>
    public const int ObjectsPerFrame = 500;

    public static string ContentRoot => S.ContentRoot;

    public static IReadOnlyList<string> BuildList => S.BuildList;

    public static int SceneCountInBuildSettings => S.BuildList.Count;

    /// <summary>
    /// Creates an empty untitled scene on first use when none is active, so callers can add objects
    /// before anything was loaded.
    /// </summary>
    public static Scene ActiveScene => S.Active ??= NewUntitled();

    public static Scene GetActiveScene() => ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => S.Loaded;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    internal static Scene PersistentScene => S.Persistent;

    internal static Scene DetachedScene => S.Detached;

    internal static Scene SceneForNewObjects => ActiveScene;

    /// <summary>True while a frame runs; a synchronous load then waits for the end of the frame.</summary>
    internal static bool InFrame => GameEngine.Current.InFrame;

    internal static Scene NewPersistent() => new("DontDestroyOnLoad", -1, null) { IsLive = true, IsLoaded = true };

    private static Scene NewUntitled()
    {
        var s = new Scene("Untitled", -1, null) { IsLive = true, IsLoaded = true };
        S.Loaded.Add(s);
        return s;
    }

    /// <summary>Points the manager at a content folder and reads its build list.</summary>
    public static void Configure(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        // The list is read before either property is set, so if reading throws, the old root and
        // list stay paired.
        S.BuildList = BuildListFile.Read(Path.Combine(root, BuildListFile.FileName));
        S.ContentRoot = root;
    }

    public static string ScenePath(string name) => Path.Combine(ContentRoot, "scenes", name + ".scene.json");

    public static int BuildIndexOf(string name) => S.BuildList.IndexOf(name);

    internal static IEnumerable<GameObject> AllRootObjects()
    {
        foreach (Scene s in S.Loaded)
        {
            if (!s.IsLive)
                continue;
            foreach (GameObject g in s.GetRootGameObjects())
                yield return g;
        }
        foreach (GameObject g in S.Persistent.GetRootGameObjects())
            yield return g;
    }

    /// <summary>
    /// Activate unloads only what is in S.Loaded, so a root moved to the persistent scene outlives
    /// the switch.
    /// </summary>
    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == S.Persistent)
            return;
        root.Transform.MoveRoot(S.Persistent);
    }

    public static void LoadScene(int buildIndex) => LoadScene(NameAt(buildIndex));

    /// <summary>Loads a scene; inside a frame the switch happens at the end of that frame.</summary>
    public static void LoadScene(string name) => StartLoad(name);

    internal static SceneLoadOperation StartLoad(string name)
    {
        SceneLoadOperation op = LoadSceneAsync(name);
        // Already done here means the name was not in the build list; there is nothing to finish.
        if (op.IsDone)
            return op;
        if (!InFrame)
            Finish(op);
        else
            op.Build?.MarkUrgent();
        return op;
    }

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(NameAt(buildIndex));

    /// <summary>
    /// An unknown name gives an operation that is already done and failed. Its Completed event was
    /// raised before the caller got hold of it, so check IsDone or Failed first.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        int index = BuildIndexOf(name);
        var scene = new Scene(name, index, index >= 0 ? ScenePath(name) : null);
        SceneLoadOperation op;
        if (index < 0)
        {
            op = new SceneLoadOperation(name, null, scene);
            Fail(op, $"scene '{name}' is not in the build list");
            return op;
        }
        op = new SceneLoadOperation(name, new SceneBuild(scene.Path!, scene), scene);
        S.Ops.Add(op);
        return op;
    }

    /// <summary>
    /// An index out of range, say 7 in a list of 3, becomes the name "#7", which then fails as a
    /// normal load error instead of throwing.
    /// </summary>
    private static string NameAt(int index) =>
        index >= 0 && index < S.BuildList.Count ? S.BuildList[index] : $"#{index}";

    private static void Fail(SceneLoadOperation op, string message)
    {
        op.Failed = true;
        op.Error = message;
        Log.Error($"cannot load scene '{op.SceneName}': {message}");
        op.Complete();
    }

    /// <summary>Called once per frame by the loop, after the late updates.</summary>
    internal static void Tick()
    {
        for (int i = 0; i < S.Ops.Count; i++)
        {
            SceneLoadOperation op = S.Ops[i];
            if (!op.Built)
                StepBuild(op, op.Build!.Urgent ? int.MaxValue : ObjectsPerFrame);
            // True here only after a failed build. StepBuild has then set Build to null, so the
            // entry must leave the list before the next Tick would use it.
            if (op.IsDone)
            {
                S.Ops.RemoveAt(i--);
                continue;
            }
            // Only the oldest load may switch scenes, so loads finish in the order they began.
            if (i == 0 && op.Built && (op.AllowSceneActivation || op.Build!.Urgent))
            {
                // Removed before Activate, since callbacks run there may start loads of their own.
                // Stepping i back to -1 makes the next load the oldest, so it may also switch in
                // this same Tick. An urgent load ignores AllowSceneActivation.
                S.Ops.RemoveAt(0);
                i--;
                Activate(op);
            }
        }
    }

    private static void Finish(SceneLoadOperation op)
    {
        StepBuild(op, int.MaxValue);
        // Done after a build step means it failed; a good build becomes done only in Activate.
        if (op.IsDone)
        {
            S.Ops.Remove(op);
            return;
        }
        S.Ops.Remove(op);
        Activate(op);
    }

    private static void StepBuild(SceneLoadOperation op, int budget)
    {
        try
        {
            op.Built = op.Build!.Step(budget);
            // Building fills the first 0.9: half built gives 0.45, fully built 0.9. Activate sets
            // the final 1.
            op.Progress = 0.9f * (op.Built ? 1f : op.Build.Progress);
        }
        catch (SceneFileException ex)
        {
            op.Build = null;
            Fail(op, ex.Message);
        }
    }

    private static void Activate(SceneLoadOperation op)
    {
        // Old scenes go first, then the new one becomes active before its objects are switched on,
        // so code that asks for ActiveScene during activation gets the new scene. Roots are walked
        // over a snapshot because activation may add or remove some, which is also why Destroyed
        // is checked.
        foreach (Scene old in S.Loaded.ToArray())
            Unload(old);
        S.Loaded.Clear();

        Scene scene = op.Scene;
        scene.IsLoaded = true;
        S.Loaded.Add(scene);
        S.Active = scene;
        scene.IsLive = true;
        foreach (Transform root in scene.Roots.ToArray())
        {
            if (root.GameObject.ActiveSelf && !root.GameObject.Destroyed)
                Runtime.ActivateTree(root.GameObject);
        }
        // Takes a fresh snapshot, so roots added during activation are covered too.
        foreach (Transform root in scene.Roots.ToArray())
            Runtime.PrepareSwitchedOff(root.GameObject, root.GameObject.ActiveSelf, scene: true);
        op.Progress = 1f;
        // Completed listeners run before SceneLoaded ones, and both see the new scene active.
        op.Complete();
        S.SceneLoaded?.Invoke(scene);
    }

    private static void Unload(Scene scene)
    {
        foreach (Transform root in scene.Roots.ToArray())
            Runtime.DestroyImmediate(root.GameObject);
        scene.Roots.Clear();
        scene.IsLive = false;
        scene.IsLoaded = false;
    }
}
