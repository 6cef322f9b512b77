namespace Furrow.Engine;

/// <summary>Reading a scene file into a dormant scene, for tools and checks: nothing in it runs.</summary>
public static class SceneFile
{
    public static Scene Read(string path, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        name ??= Path.GetFileName(path).Replace(".scene.json", "", StringComparison.Ordinal);
        var scene = new Scene(name, SceneManager.BuildIndexOf(name), path);
        new SceneBuild(path, scene).Step(int.MaxValue);
        return scene;
    }
}
