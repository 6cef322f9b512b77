using System.Globalization;
using System.Text;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The authoring run over a content folder: every scene with a traffic network is loaded, the
/// network configured and written back. A network placed from a prefab goes back into that
/// prefab, so the hand-written scene around it stays as it is.
/// </summary>
public static class TrafficConfiguration
{
    public const string PrefabHeader = "// The traffic network, written by `furrow --configure-traffic`: move junctions and path ends, then run it again.\n";

    /// <summary>Exit code 0 when every network was configured and saved.</summary>
    public static int Run(string contentDir, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        Log.EchoToConsole = false;
        if (!Directory.Exists(contentDir))
        {
            errors.WriteLine($"{contentDir}: no such content folder");
            return 1;
        }
        try
        {
            SceneManager.Configure(contentDir);
        }
        catch (SceneFileException ex)
        {
            errors.WriteLine(ex.Message);
            return 1;
        }
        int networks = 0;
        foreach (string name in SceneManager.BuildList)
        {
            string path = SceneManager.ScenePath(name);
            if (!File.Exists(path) || !MayHoldNetwork(path))
                continue;
            SceneManager.LoadScene(name);
            Scene scene = SceneManager.ActiveScene;
            if (scene.Name != name)
            {
                errors.WriteLine($"{Path.GetRelativePath(SceneManager.ContentRoot, path)}: the scene did not load");
                return 1;
            }
            foreach (GameObject root in scene.GetRootGameObjects())
            {
                foreach (AIManager manager in root.GetComponentsInChildren<AIManager>())
                {
                    networks++;
                    string? prefab = PrefabOf(path, root.Name);
                    string target = prefab is null ? path : PrefabLibrary.PathOf(prefab);
                    // A layout never configured needs a second pass: path ends learn that they are
                    // ends in the first, and only then do the junctions link them.
                    string text = "";
                    int passes = 0;
                    while (passes < 3)
                    {
                        passes++;
                        string before = text;
                        ConfigureOnce(manager);
                        text = prefab is null ? SceneWriter.Write(scene) : PrefabHeader + SceneWriter.WritePrefab(root);
                        if (text == before)
                            break;
                    }
                    bool same = File.Exists(target) && File.ReadAllText(target) == text;
                    if (!same)
                        File.WriteAllText(target, text, new UTF8Encoding(false));
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name}: {manager.GameObject.Name}: {Count<AIJunction>(manager)} junctions, {Count<AIPath>(manager)} paths, {Count<AINode>(manager) - Count<AIJunction>(manager)} nodes -> {Path.GetRelativePath(SceneManager.ContentRoot, target)} ({(same ? "unchanged" : "written")})"));
                }
            }
        }
        output.WriteLine($"traffic configured: {networks} network{(networks == 1 ? "" : "s")}");
        return 0;
    }

    private static void ConfigureOnce(AIManager manager)
    {
        Navigation.Rebuild();
        manager.Configure();
        foreach (AINode node in manager.GetComponentsInChildren<AINode>())
        {
            if (node is not AIJunction)
                node.NameByOrder();
        }
    }

    private static int Count<T>(AIManager m) where T : class => m.GetComponentsInChildren<T>().Length;

    /// <summary>Cheap look before a load: the scene, or a prefab it places, names the manager.</summary>
    private static bool MayHoldNetwork(string scenePath)
    {
        string text = File.ReadAllText(scenePath);
        if (text.Contains(nameof(AIManager), StringComparison.Ordinal))
            return true;
        JsonNode doc = JsonText.Parse(text, scenePath);
        if (doc.Get("objects") is not { Kind: JsonKind.Array } objects)
            return false;
        foreach (JsonNode o in objects.Items)
        {
            if (o.Get("prefab") is { Kind: JsonKind.String } p && File.Exists(PrefabLibrary.PathOf(p.Text!))
                && File.ReadAllText(PrefabLibrary.PathOf(p.Text!)).Contains(nameof(AIManager), StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The prefab a top-level object of the scene file was placed from, if any.</summary>
    private static string? PrefabOf(string scenePath, string rootName)
    {
        JsonNode doc = JsonText.Parse(File.ReadAllText(scenePath), scenePath);
        if (doc.Get("objects") is not { Kind: JsonKind.Array } objects)
            return null;
        foreach (JsonNode o in objects.Items)
        {
            if (o.Get("prefab") is not { Kind: JsonKind.String } p)
                continue;
            string name = o.Get("name")?.Text ?? p.Text!.Split('/')[^1];
            if (name == rootName)
                return p.Text;
        }
        return null;
    }
}
