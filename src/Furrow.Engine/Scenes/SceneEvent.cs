using System.Buffers;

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
        // Copies guard against a call that edits the list it runs from; they are rented, so a press allocates nothing.
        int calls = Calls.Count;
        if (calls > 0)
        {
            PersistentCall[] copy = ArrayPool<PersistentCall>.Shared.Rent(calls);
            Calls.CopyTo(copy);
            try
            {
                for (int i = 0; i < calls; i++)
                    copy[i].Invoke();
            }
            finally
            {
                Array.Clear(copy, 0, calls);
                ArrayPool<PersistentCall>.Shared.Return(copy);
            }
        }
        int listeners = _listeners.Count;
        if (listeners > 0)
        {
            Action[] copy = ArrayPool<Action>.Shared.Rent(listeners);
            _listeners.CopyTo(copy);
            try
            {
                for (int i = 0; i < listeners; i++)
                    Call(copy[i]);
            }
            finally
            {
                Array.Clear(copy, 0, listeners);
                ArrayPool<Action>.Shared.Return(copy);
            }
        }
    }

    private static void Call(Action listener)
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

    public object CloneWith(CloneMap map)
    {
        var copy = new SceneEvent();
        foreach (PersistentCall c in Calls)
            copy.Calls.Add(c.CloneWith(map));
        return copy;
    }
}
