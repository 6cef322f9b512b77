namespace Furrow.Engine;

/// <summary>A set of root objects loaded together from one scene file.</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = [];

    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public string? Path { get; }

    /// <summary>Objects of a live scene get lifecycle callbacks; a loading scene's objects are dormant.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => Roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        var list = new GameObject[Roots.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = Roots[i].GameObject;
        return list;
    }

    public override string ToString() => Name;
}
