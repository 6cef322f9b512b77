namespace Furrow.Engine;

/// <summary>
/// The build list and the loaded scenes. Loads replace every scene but the one holding the
/// objects that survive loads.
/// </summary>
public static class SceneManager
{
    /// <summary>Objects built per frame by an asynchronous load.</summary>
    public const int ObjectsPerFrame = 500;

    private static readonly List<Scene> s_loaded = [];
    private static readonly List<SceneLoadOperation> s_ops = [];
    private static List<string> s_buildList = [];
    private static Scene? s_active;
    private static Scene s_persistent = NewPersistent();
    private static Scene s_detached = new("(detached)", -1, null);

    public static string ContentRoot { get; private set; } = "content";

    public static IReadOnlyList<string> BuildList => s_buildList;

    public static int SceneCountInBuildSettings => s_buildList.Count;

    public static Scene ActiveScene => s_active ??= NewUntitled();

    public static Scene GetActiveScene() => ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => s_loaded;

    public static event Action<Scene>? SceneLoaded;

    internal static Scene PersistentScene => s_persistent;

    internal static Scene DetachedScene => s_detached;

    internal static Scene SceneForNewObjects => ActiveScene;

    /// <summary>True while a frame runs; a synchronous load then waits for the end of the frame.</summary>
    internal static bool InFrame { get; set; }

    private static Scene NewPersistent() => new("DontDestroyOnLoad", -1, null) { IsLive = true, IsLoaded = true };

    private static Scene NewUntitled()
    {
        var s = new Scene("Untitled", -1, null) { IsLive = true, IsLoaded = true };
        s_loaded.Add(s);
        return s;
    }

    internal static void Reset()
    {
        s_loaded.Clear();
        s_ops.Clear();
        s_active = null;
        s_persistent = NewPersistent();
        s_detached = new Scene("(detached)", -1, null);
        SceneLoaded = null;
        InFrame = false;
    }

    /// <summary>Points the manager at a content folder and reads its build list.</summary>
    public static void Configure(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        s_buildList = BuildListFile.Read(Path.Combine(ContentRoot, BuildListFile.FileName));
    }

    public static string ScenePath(string name) => Path.Combine(ContentRoot, "scenes", name + ".scene.json");

    public static int BuildIndexOf(string name) => s_buildList.IndexOf(name);

    internal static IEnumerable<GameObject> AllRootObjects()
    {
        foreach (Scene s in s_loaded)
        {
            if (!s.IsLive)
                continue;
            foreach (GameObject g in s.GetRootGameObjects())
                yield return g;
        }
        foreach (GameObject g in s_persistent.GetRootGameObjects())
            yield return g;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == s_persistent)
            return;
        root.Transform.MoveRoot(s_persistent);
    }

    public static void LoadScene(int buildIndex) => LoadScene(NameAt(buildIndex));

    /// <summary>Loads a scene; inside a frame the switch happens at the end of that frame.</summary>
    public static void LoadScene(string name) => StartLoad(name);

    internal static SceneLoadOperation StartLoad(string name)
    {
        SceneLoadOperation op = LoadSceneAsync(name);
        if (op.IsDone)
            return op;
        if (!InFrame)
            Finish(op);
        else
            op.Build?.MarkUrgent();
        return op;
    }

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(NameAt(buildIndex));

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
        s_ops.Add(op);
        return op;
    }

    private static string NameAt(int index) =>
        index >= 0 && index < s_buildList.Count ? s_buildList[index] : $"#{index}";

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
        for (int i = 0; i < s_ops.Count; i++)
        {
            SceneLoadOperation op = s_ops[i];
            if (!op.Built)
                StepBuild(op, op.Build!.Urgent ? int.MaxValue : ObjectsPerFrame);
            if (op.IsDone)
            {
                s_ops.RemoveAt(i--);
                continue;
            }
            // Only the oldest load may switch scenes, so loads finish in the order they began.
            if (i == 0 && op.Built && (op.AllowSceneActivation || op.Build!.Urgent))
            {
                s_ops.RemoveAt(0);
                i--;
                Activate(op);
            }
        }
    }

    private static void Finish(SceneLoadOperation op)
    {
        StepBuild(op, int.MaxValue);
        if (op.IsDone)
        {
            s_ops.Remove(op);
            return;
        }
        s_ops.Remove(op);
        Activate(op);
    }

    private static void StepBuild(SceneLoadOperation op, int budget)
    {
        try
        {
            op.Built = op.Build!.Step(budget);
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
        foreach (Scene old in s_loaded.ToArray())
            Unload(old);
        s_loaded.Clear();

        Scene scene = op.Scene;
        scene.IsLoaded = true;
        s_loaded.Add(scene);
        s_active = scene;
        scene.IsLive = true;
        foreach (Transform root in scene.Roots.ToArray())
        {
            if (root.GameObject.ActiveSelf && !root.GameObject.Destroyed)
                Runtime.ActivateTree(root.GameObject);
        }
        op.Progress = 1f;
        op.Complete();
        SceneLoaded?.Invoke(scene);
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
