namespace Furrow.Engine;

/// <summary>
/// Where a static facade finds the current engine's share of its service. A module points it at
/// its own state when its engine starts; the first use with no engine running starts a bare one.
/// </summary>
internal sealed class CurrentSlot<T>
    where T : class
{
    private T? _value;

    public T Value => _value ?? Boot();

    public void Use(T? value) => _value = value;

    private T Boot()
    {
        _ = GameEngine.Current;
        return _value ?? throw new InvalidOperationException($"the running engine has no {typeof(T).Name}");
    }
}
