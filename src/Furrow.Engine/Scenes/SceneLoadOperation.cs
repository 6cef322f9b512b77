namespace Furrow.Engine;

/// <summary>A scene load in progress. Yield it from a routine to wait until it is done.</summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(string sceneName, SceneBuild? build, Scene scene)
    {
        SceneName = sceneName;
        Build = build;
        Scene = scene;
    }

    public string SceneName { get; }

    internal SceneBuild? Build { get; set; }

    internal Scene Scene { get; }

    internal bool Built { get; set; }

    /// <summary>While false, the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while loading, 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be loaded; <see cref="Error"/> says why.</summary>
    public bool Failed { get; internal set; }

    public string? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
