using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Scenes: the build list, the loaded scenes and their loads, the prefab templates and the
/// component types scene files may name. Loads advance once a frame after the late updates.
/// </summary>
public sealed class ScenesModule : EngineModule
{
    internal string ContentRoot = "content";
    internal List<Scene> Loaded = [];
    internal List<SceneLoadOperation> Ops = [];
    internal List<string> BuildList = [];
    internal Scene? Active;
    internal Scene Persistent = SceneManager.NewPersistent();
    internal Scene Detached = new("(detached)", -1, null);
    internal Action<Scene>? SceneLoaded;
    internal Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    internal HashSet<string> Loading = new(StringComparer.Ordinal);
    internal HashSet<Assembly> Assemblies = [typeof(Component).Assembly];
    internal Dictionary<string, List<Type>>? ByName;

    public override string Name => "scenes";

    protected internal override void Activate() => SceneManager.Use(this);

    protected internal override void Deactivate() => SceneManager.Use(null);

    protected internal override void Install(GameEngine engine)
    {
        engine.Phases.Add(FramePhases.Scenes, SceneManager.Tick);
        if (engine.Setup.ContentRoot is { } root)
            SceneManager.Configure(root);
    }
}
