namespace Furrow.Engine;

/// <summary>A running animation of one value. Ends by itself, when killed, or when its target goes.</summary>
public sealed class Tween
{
    internal Tween(EngineObject? target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Apply = apply;
    }

    internal EngineObject? Target { get; }

    internal Action<float> Apply { get; }

    internal Action? Completed { get; private set; }

    public float Duration { get; }

    public float Elapsed { get; internal set; }

    /// <summary>Counts real time instead of scaled time.</summary>
    public bool Unscaled { get; set; }

    public bool IsActive { get; internal set; } = true;

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        IsActive = false;
        if (complete && (Target is null || Target.IsAlive()))
        {
            Apply(1f);
            Completed?.Invoke();
        }
    }
}
