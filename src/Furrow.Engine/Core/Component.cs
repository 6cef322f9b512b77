namespace Furrow.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => _gameObject = value;
    }

    internal bool IsAttached => _gameObject is not null;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
                _gameObject.Name = value;
            else
                base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once when the component joins its object, before any lifecycle callback.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Called while the component is switched off inside a tree that came on (or a scene that went live):
    /// a chance to make now what it needs later.
    /// </summary>
    internal virtual void PrepareWhileOff()
    {
    }

    /// <summary>Whether <see cref="PrepareWhileOff"/> is also worth it for everything a scene holds (it is cheap).</summary>
    internal virtual bool PreparesWithScene => false;

    /// <summary>Called once when the component is destroyed, whether or not it ever woke.</summary>
    internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Copies this component's state from <paramref name="source"/> for <c>Instantiate</c>.
    /// The default copies scene data fields; engine components with more state add to it.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => SceneData.CopyFields(source, this, map);
}
