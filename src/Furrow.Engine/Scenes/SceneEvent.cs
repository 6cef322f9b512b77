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
        RunOnCopy(Calls, s_invokeCall);
        RunOnCopy(_listeners, s_callListener);
    }

    private static readonly Action<PersistentCall> s_invokeCall = static c => c.Invoke();
    private static readonly Action<Action> s_callListener = Call;

    /// <summary>
    /// Runs over a copy, which guards against a call that edits the list it runs from; the copy is rented,
    /// so a press allocates nothing.
    /// </summary>
    private static void RunOnCopy<T>(List<T> list, Action<T> run)
    {
        int n = list.Count;
        if (n == 0)
            return;
        T[] copy = ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
                run(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<T>.Shared.Return(copy);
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
