using System.Collections.Concurrent;

namespace Furrow.Engine;

/// <summary>Waits by length, made once each, so routines that yield them in play allocate nothing.</summary>
internal sealed class SharedWaits<T>(Func<float, T> make)
    where T : YieldInstruction
{
    // A bound: a routine fed ever new lengths gets fresh waits instead of growing this for ever.
    private const int Limit = 256;
    private readonly ConcurrentDictionary<float, T> _waits = new();

    public T Get(float seconds)
    {
        if (_waits.TryGetValue(seconds, out T? wait))
            return wait;
        if (_waits.Count >= Limit || float.IsNaN(seconds))
            return make(seconds);
        return _waits.GetOrAdd(seconds, make);
    }
}
