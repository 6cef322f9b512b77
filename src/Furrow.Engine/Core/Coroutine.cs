using System.Collections;

namespace Furrow.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    // Most routines never nest: the running one sits in a field and a stack is made only for those that do.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }

    internal WaitKind Wait;
    internal double WakeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? WaitingOn;

    public bool IsDone { get; internal set; }

    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator routine)
    {
        if (_top is not null)
            (_below ??= new Stack<IEnumerator>(2)).Push(_top);
        _top = routine;
    }

    /// <summary>Drops the finished top routine; false when none is left.</summary>
    internal bool Pop()
    {
        _top = _below is { Count: > 0 } below ? below.Pop() : null;
        return _top is not null;
    }

    internal void Clear()
    {
        _top = null;
        _below?.Clear();
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedUpdate,
    Condition,
    Routine,
}
