namespace Furrow.Engine;

/// <summary>
/// The behaviours that get one kind of per-frame callback. Removal leaves a hole that is
/// compacted between phases, so a callback never sees the list change under it.
/// </summary>
internal sealed class BehaviourList(BehaviourList.SlotAccess slot)
{
    internal delegate ref int SlotAccess(Behaviour b);

    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        s = _count++;
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref slot(b);
        if (s < 0)
            return;
        _items[s] = null;
        s = -1;
        _holes++;
    }

    /// <summary>Runs the action for each member present when the pass began.</summary>
    public void ForEach(Action<Behaviour> action)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = _items[i];
            if (b is not null && b.Started)
                action(b);
        }
        Compact();
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b is null)
                continue;
            _items[w] = b;
            slot(b) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
                slot(b) = -1;
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
