namespace Furrow.Engine;

/// <summary>Finds a track's object by path from the roots of a scene, switched on or not.</summary>
internal static class SequenceBindings
{
    public static GameObject? Find(Scene? scene, string path)
    {
        if (scene is null || path.Length == 0)
            return null;
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? path : path[..slash];
        foreach (Transform r in scene.Roots)
        {
            if (r.GameObject.Name != head || r.GameObject.Destroyed)
                continue;
            if (slash < 0)
                return r.GameObject;
            if (r.Find(path[(slash + 1)..]) is { } t)
                return t.GameObject;
        }
        return null;
    }
}
