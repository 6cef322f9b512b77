/*
 * Builds a uniquely named folder under the system's temp path, laid out as the engine host
 * expects, and deletes it on Dispose. Scene and Prefab return the same instance, so calls can be
 * chained.
 */
namespace Furrow.Engine.Tests.Scenes;

/// <summary>A throwaway content folder: build list, scenes and prefabs written by the test.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params string[] buildList)
    {
        Root = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        // The order of names here sets the build indices. Names are put in without JSON escaping,
        // so they must not contain quotes or backslashes.
        File.WriteAllText(Path.Combine(Root, "build.json"),
            "{ \"scenes\": [" + string.Join(", ", buildList.Select(n => "\"" + n + "\"")) + "] }");
    }

    public string Root { get; }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public TempContent Prefab(string name, string json)
    {
        string path = Path.Combine(Root, "prefabs", name + ".prefab.json");
        // Lets a prefab name hold a subfolder: "a/B" becomes prefabs/a/B.prefab.json.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");

    /// <summary>
    /// An IOException is swallowed, so a file in use or a folder already gone does not fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
