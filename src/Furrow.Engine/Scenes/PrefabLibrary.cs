namespace Furrow.Engine;

/// <summary>Prefab templates: dormant object trees read once from content/prefabs and copied on use.</summary>
public static class PrefabLibrary
{
    private static ScenesModule S => SceneManager.Module;


    public static string PathOf(string name) => Path.Combine(SceneManager.ContentRoot, "prefabs", name + ".prefab.json");

    /// <summary>The template of a prefab (never live); null with a reason when it cannot be read.</summary>
    public static GameObject? Load(string name, out string? error)
    {
        error = null;
        if (S.Templates.TryGetValue(name, out GameObject? t))
            return t;
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            error = $"'{name}' is not a prefab name";
            return null;
        }
        string path = PathOf(name);
        if (!File.Exists(path))
        {
            error = $"there is no prefab '{name}' ({path})";
            return null;
        }
        if (!S.Loading.Add(name))
        {
            error = $"prefab '{name}' contains itself";
            return null;
        }
        try
        {
            GameObject root = SceneBuild.BuildPrefab(path);
            S.Templates[name] = root;
            return root;
        }
        catch (SceneFileException ex)
        {
            error = ex.Message;
            return null;
        }
        finally
        {
            S.Loading.Remove(name);
        }
    }

    /// <summary>Like <see cref="Load"/>, but a fault throws with its located message.</summary>
    public static GameObject LoadOrThrow(string name) =>
        Load(name, out string? error) ?? throw new SceneFileException(error ?? $"cannot load prefab '{name}'");
}
