using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Finds where an object, a component or one of its fields is written in a scene file, for located messages.</summary>
internal sealed class SceneLocator
{
    private readonly string _path;
    private JsonNode? _doc;
    private bool _read;

    public SceneLocator(string path, string file)
    {
        _path = path;
        File = file;
    }

    /// <summary>A locator for a scene read from a file (named relative to the content folder); null for one built in code.</summary>
    public static SceneLocator? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Path is null)
            return null;
        string root = SceneManager.ContentRoot;
        string file = scene.Path.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, scene.Path) : scene.Path;
        return new SceneLocator(scene.Path, file);
    }

    public string File { get; }

    /// <summary>"file:line:column" of the deepest part found; the file alone when the object is not written out (a prefab's inside).</summary>
    public string Where(GameObject go, string? component = null, string? field = null, int item = -1)
    {
        JsonNode? node = Find(go);
        if (node is null)
            return File;
        if (component is not null && node.Get("components") is { Kind: JsonKind.Array } comps)
        {
            foreach (JsonNode c in comps.Items)
            {
                if (c.Get("type") is not { } type || type.Text != component)
                    continue;
                node = c;
                if (field is not null && c.Get(field) is { } f)
                {
                    node = f;
                    if (item >= 0 && f.Kind == JsonKind.Array && item < f.Items.Count)
                        node = f.Items[item];
                }
                break;
            }
        }
        return node.Where(File);
    }

    // Read only when a fault needs a place: content without faults is never parsed twice.
    private JsonNode? Doc()
    {
        if (_read)
            return _doc;
        _read = true;
        try
        {
            _doc = JsonText.Parse(System.IO.File.ReadAllText(_path), File);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SceneFileException)
        {
            _doc = null;
        }
        return _doc;
    }

    private JsonNode? Find(GameObject go)
    {
        string[] names = go.Transform.HierarchyPath.Split('/');
        JsonNode? list = Doc()?.Get("objects");
        JsonNode? node = null;
        foreach (string name in names)
        {
            node = null;
            if (list is not { Kind: JsonKind.Array })
                return null;
            foreach (JsonNode o in list.Items)
            {
                if (o.Get("name") is { } n && n.Text == name)
                {
                    node = o;
                    break;
                }
            }
            if (node is null)
                return null;
            list = node.Get("children");
        }
        return node;
    }
}
