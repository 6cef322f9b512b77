/*
 * Copies a tree of game objects in two passes, then places the copy and wakes it. CopyTree makes
 * every object and component and records each original with its copy in a CloneMap. Only then does
 * CloneDormant call CopyFrom with that map, so a reference to something later in the tree already
 * has a copy to point to. Instantiate names, parents and poses the copy before activating it, so
 * callbacks run on a finished tree.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Deep copies of object trees for Instantiate.</summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed)
            throw new ArgumentException($"cannot instantiate '{original.Name}': it was destroyed", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate a {original.GetType().Name}", nameof(original)),
        };
        var map = new CloneMap();
        GameObject copy = CloneDormant(source, SceneManager.DetachedScene, map);
        copy.Name = source.Name + "(Clone)";

        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        else
        {
            copy.Transform.MoveRoot(SceneManager.SceneForNewObjects);
        }
        // Set after parenting, because Position, unlike LocalPosition, depends on the parent; null
        // writes nothing here.
        if (position is not null)
            copy.Transform.Position = position.Value;
        if (rotation is not null)
            copy.Transform.Rotation = rotation.Value;
        // The whole tree: a root with no behaviours of its own counts as awake while its children are not.
        if (copy.Scene.IsLive && copy.ActiveInHierarchy)
            Runtime.ActivateTree(copy);
        // Returns the counterpart of what was passed in: given a component, the caller gets the
        // matching component on the copy, not its game object.
        return (T)map.Remap(original);
    }

    /// <summary>A copy that runs no callbacks, at the root of <paramref name="scene"/>.</summary>
    public static GameObject CloneDormant(GameObject source, Scene scene) => CloneDormant(source, scene, new CloneMap());

    private static GameObject CloneDormant(GameObject source, Scene scene, CloneMap map)
    {
        GameObject copy = CopyTree(source, scene, map);
        foreach (GameObject g in Walk(source))
        {
            var dst = (GameObject)map.Remap(g);
            // The indices match only because CopyTree adds the copies in the source's order, also
            // from index 1; an OnAttached that added components would shift them.
            for (int i = 1; i < g.Components.Count; i++)
                dst.Components[i].CopyFrom(g.Components[i], map);
        }
        return copy;
    }

    /// <summary>
    /// Yields a parent before its children, and reads the source tree only.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject root)
    {
        yield return root;
        foreach (Transform c in root.Transform.Children)
        {
            foreach (GameObject g in Walk(c.GameObject))
                yield return g;
        }
    }

    /// <summary>
    /// Makes the objects and components of one subtree and maps them, but leaves component data to
    /// the second pass. The caller attaches the returned root to its own copy.
    /// </summary>
    private static GameObject CopyTree(GameObject src, Scene scene, CloneMap map)
    {
        var dst = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        // Starts at 1 because the new GameObject already has its Transform, which was posed and
        // mapped above.
        for (int i = 1; i < src.Components.Count; i++)
        {
            Component sc = src.Components[i];
            // A component type needs a parameterless constructor, public or not; without one this
            // throws.
            var dc = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            // The owner is set before OnAttached runs, so that hook can already reach its game
            // object.
            dc.GameObject = dst;
            dst.Components.Add(dc);
            dc.OnAttached();
            if (sc is Behaviour sb && dc is Behaviour db)
                db.SetEnabledSilently(sb.Enabled);
            map.Add(sc, dc);
        }
        foreach (Transform child in src.Transform.Children)
        {
            GameObject c = CopyTree(child.GameObject, scene, map);
            c.Transform.AttachDormant(dst.Transform);
        }
        return dst;
    }
}
