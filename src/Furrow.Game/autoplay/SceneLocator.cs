using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Finds where an object, a component or one of its fields is written in a scene file, for located messages.</summary>
internal sealed class SceneLocator
{
    private readonly JsonNode? _doc;

    public SceneLocator(string path, string file)
    {
        File = file;
        try
        {
            _doc = JsonText.Parse(System.IO.File.ReadAllText(path), file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SceneFileException)
        {
            _doc = null;
        }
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

    private JsonNode? Find(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        JsonNode? list = _doc?.Get("objects");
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
