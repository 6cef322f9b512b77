namespace Furrow.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private static readonly SharedWaits<WaitForSeconds> s_shared = new(static s => new WaitForSeconds(s));

    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length: a wait holds no state, so every routine may yield the same one.</summary>
    public static WaitForSeconds Of(float seconds) => s_shared.Get(seconds);
}

/// <summary>Waits this many seconds of real time, paused game or not.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private static readonly SharedWaits<WaitForSecondsRealtime> s_shared = new(static s => new WaitForSecondsRealtime(s));

    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length (see <see cref="WaitForSeconds.Of"/>).</summary>
    public static WaitForSecondsRealtime Of(float seconds) => s_shared.Get(seconds);
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
