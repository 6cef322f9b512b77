namespace Furrow.Engine;

/// <summary>Maps objects of an original tree to their copies, so references inside a copy point into it.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    public EngineObject Remap(EngineObject original) => _map.TryGetValue(original, out EngineObject? copy) ? copy : original;

    public T Remap<T>(T original) where T : EngineObject => (T)Remap((EngineObject)original);
}
