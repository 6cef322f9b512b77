namespace Furrow.Engine;

/// <summary>
/// A designer's event list: calls set in the scene file, then listeners added in code,
/// run in that order by <see cref="Invoke"/>.
/// </summary>
public sealed class SceneEvent : ICloneWithMap
{
    private readonly List<Action> _listeners = [];

    public List<PersistentCall> Calls { get; } = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Copies guard against a call that edits the list it runs from.
        foreach (PersistentCall call in Calls.ToArray())
            call.Invoke();
        foreach (Action listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                CallbackErrors.Report(listener.Method.DeclaringType?.Name ?? nameof(SceneEvent), "event listener", listener.Target is Component c ? c.Name : "", ex);
            }
        }
    }

    public object CloneWith(CloneMap map)
    {
        var copy = new SceneEvent();
        foreach (PersistentCall c in Calls)
            copy.Calls.Add(c.CloneWith(map));
        return copy;
    }
}
