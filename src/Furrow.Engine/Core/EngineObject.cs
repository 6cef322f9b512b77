using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Base of everything that lives in a scene. Destroyed objects stay reachable from stale
/// references, so callers test <see cref="EngineObjectExtensions.IsAlive"/> instead of null.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    internal bool Destroyed;
    internal bool DestroyPending;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has really gone (after the end of the frame of a Destroy).</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Removes the object at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.Destroy(obj, delay);

    /// <summary>Removes the object now, running its disable and destroy callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.DestroyImmediate(obj);

    /// <summary>Moves the root of this object's hierarchy into the scene that survives loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go.IsAlive())
            SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first live component of this type in the loaded scenes, active objects only.</summary>
    public static T? FindObjectOfType<T>() where T : Component
    {
        foreach (GameObject root in SceneManager.AllRootObjects())
        {
            T? found = root.GetComponentInChildren<T>(false);
            if (found is not null)
                return found;
        }
        return null;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
