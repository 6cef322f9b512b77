using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Path queries over the walkable ground of the loaded scenes: from a point to a point, the
/// route's corners and whether it is complete, partial or not found.
/// </summary>
public static class Navigation
{
    /// <summary>Every area of the grid.</summary>
    public const int AllAreas = -1;

    private static readonly CurrentSlot<NavigationModule> s_module = new();

    private static NavigationModule S => s_module.Value;

    internal static void Use(NavigationModule? module) => s_module.Use(module);

    public static NavBuildSettings Settings => S.Settings;

    /// <summary>The current data, built first if a scene changed since the last build.</summary>
    public static NavGrid Grid
    {
        get
        {
            NavigationModule s = S;
            if (s.Stale || s.Grid is null)
                Rebuild();
            return s.Grid!;
        }
    }

    /// <summary>Builds the data now from the live scenes (tools, and tests that made their ground in code).</summary>
    public static void Rebuild()
    {
        NavigationModule s = S;
        // The old grid's cells go to the new one when it is the same size: nothing else holds the old grid.
        s.Grid?.Release();
        s.Grid = null;
        s.Grid = NavGrid.Build(LiveColliders(), s.Settings);
        s.Stale = false;
    }

    /// <summary>Forgets the data; the next query builds it again.</summary>
    public static void MarkStale() => S.Stale = true;

    /// <summary>A route from <paramref name="from"/> to <paramref name="to"/> over the areas in <paramref name="areaMask"/>.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Grid.FindPath(from, to, areaMask, path);
    }

    private static List<Collider> LiveColliders()
    {
        var list = new List<Collider>();
        foreach (Scene scene in SceneManager.LoadedScenes)
        {
            foreach (GameObject root in scene.GetRootGameObjects())
                list.AddRange(root.GetComponentsInChildren<Collider>());
        }
        foreach (GameObject root in SceneManager.PersistentScene.GetRootGameObjects())
            list.AddRange(root.GetComponentsInChildren<Collider>());
        return list;
    }
}
