/*
 * Holds an object's components, tag, layer and active flag, and searches the tree that its
 * transforms form. The constructor makes the Transform and registers it as a scene root; both
 * AddComponent forms then go through Attach. Attach and SetActive hand over to Runtime for
 * lifecycle callbacks, but only when the scene is live and the object's state through all its
 * parents calls for it. Component searches skip destroyed components, and downward searches go
 * depth first, parent before children.
 */
namespace Furrow.Engine;

public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// May hold components already marked Destroyed, so each search below tests that flag.
    /// </summary>
    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.SceneForNewObjects)
    {
    }

    /// <summary>Creates an object in a given scene; a scene that is still loading keeps it dormant.</summary>
    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        // Wired by hand instead of through Attach, so OnAttached does not run for it. Being added
        // first, it comes before any other component in searches.
        Transform = new Transform { GameObject = this };
        Components.Add(Transform);
        scene.Roots.Add(Transform);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public string Tag
    {
        get => _tag;
        // Null and empty both become Untagged, so the stored tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Which of the 32 layers the object is on; a camera draws it only if its mask holds that layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (!Layers.IsValid(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a layer is 0 to {Layers.Count - 1}");
            // Stored before the watcher is told, so that it can read the new layer.
            _layer = value;
            // A still renderer here belongs to a chunk of its layer.
            Transform.StaticWatch?.TransformMoved(Transform);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks up from the object itself; one switched-off ancestor is enough to make it
            // inactive. Nothing is cached, so the cost grows with depth.
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Case matters: "Enemy" does not match "enemy".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed)
            return;
        // Callbacks depend on the effective state, not on the flag. Switching on a child under an
        // inactive parent changes its flag, but the state is false before and after, so nothing
        // runs until the parent comes on.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now && Scene.IsLive)
        {
            if (now)
            {
                Runtime.ActivateTree(this);
                // What comes on with it but stays off (a level's later markers) gets ready now, not in play.
                Runtime.PrepareSwitchedOff(this, true);
            }
            else
                Runtime.DeactivateTree(this);
        }
    }

    /// <summary>Sets the flag without callbacks; the scene reader uses it before a scene goes live.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transform is refused because the constructor has already made the object's own.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        // Also accepts a non-public parameterless constructor; a type without any makes this
        // throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// The order matters: the owner is set before OnAttached, which may read it, and the component
    /// is listed before it wakes, so searches made in Awake find it. On an inactive object or in a
    /// scene that is not live, waking is left out here.
    /// </summary>
    internal void Attach(Component c)
    {
        c.GameObject = this;
        Components.Add(c);
        c.OnAttached();
        if (Scene.IsLive && ActiveInHierarchy && c is Behaviour b)
            Runtime.AwakeAndEnable(b);
    }

    /// <summary>
    /// Returns the first match in the order components were added, or null. T may be an interface
    /// or a base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, despite the non-null type of the out
        // parameter.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in Components)
        {
            if (c is T t && !c.Destroyed)
                list.Add(t);
        }
        // A fresh array, so the caller can add components while looping over it.
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The full chain of parents is checked once here, so the recursion needs only each child's
        // own flag.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        T? own = go.GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in go.Transform.Children)
        {
            // Skips the whole branch: an active grandchild under an inactive child is not found
            // either.
            if (!includeInactive && !child.GameObject._activeSelf)
                continue;
            T? found = FindInChildren<T>(child.GameObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // An inactive start object gives an empty array, not null.
        if (includeInactive || ActiveInHierarchy)
            CollectInChildren(this, includeInactive, list);
        return [.. list];
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        foreach (Component c in go.Components)
        {
            if (c is T t && !c.Destroyed)
                list.Add(t);
        }
        foreach (Transform child in go.Transform.Children)
        {
            if (includeInactive || child.GameObject._activeSelf)
                CollectInChildren(child.GameObject, includeInactive, list);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with the object itself and ignores active flags, so an inactive parent's
        // component is found too.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>An active object by name, or by a path "Root/Child" from a scene root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        foreach (GameObject root in SceneManager.AllRootObjects())
        {
            // The helper does not test its starting object's flag, so an inactive root must be
            // dropped here.
            if (!root._activeSelf)
                continue;
            GameObject? hit = nameOrPath.Contains('/', StringComparison.Ordinal)
                ? FindPath(root, nameOrPath)
                : FindByName(root, nameOrPath);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static GameObject? FindPath(GameObject root, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        // For "Root/Child/Leaf" the root must be named "Root", and "Child/Leaf" goes to
        // Transform.Find. A mismatch returns null, and Find tries the next root, so several roots
        // may share a name.
        if (root.Name != path[..slash])
            return null;
        Transform? t = root.Transform.Find(path[(slash + 1)..]);
        // Checks the whole chain, so an inactive object anywhere along the path hides the target.
        return t is not null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
    }

    /// <summary>
    /// Depth first: if the first child contains an "X" and the second child is itself named "X",
    /// the one inside the first child wins.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        foreach (Transform child in go.Transform.Children)
        {
            if (!child.GameObject._activeSelf)
                continue;
            GameObject? hit = FindByName(child.GameObject, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        // Gathers every match before taking the first, so it costs a full walk of the active
        // objects even when the match comes early.
        GameObject[] all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject root in SceneManager.AllRootObjects())
            CollectTagged(root, tag, list);
        return [.. list];
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        // Stops the whole branch, so children of an inactive object are left out whatever their
        // own flags say.
        if (!go._activeSelf)
            return;
        if (go.CompareTag(tag))
            list.Add(go);
        foreach (Transform child in go.Transform.Children)
            CollectTagged(child.GameObject, tag, list);
    }
}
