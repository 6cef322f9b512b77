using System.Collections;

namespace Furrow.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }

    internal WaitKind Wait;
    internal double WakeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? WaitingOn;

    public bool IsDone { get; internal set; }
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
