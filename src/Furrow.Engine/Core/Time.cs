namespace Furrow.Engine;

/// <summary>
/// The game clock. Hosts advance it; tests do so by hand. Scaled time stands still at a
/// time scale of 0, unscaled time does not.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float s_timeScale = 1f;

    /// <summary>Seconds of scaled time in this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The largest frame that counts; a stall longer than this slows the game instead of exploding physics.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps in one frame.</summary>
    public static int MaximumFixedStepsPerFrame { get; set; } = 8;

    internal static double ElapsedPrecise { get; set; }

    internal static double UnscaledElapsedPrecise { get; set; }

    internal static double FixedElapsedPrecise { get; set; }

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;

    public static float FixedElapsed => (float)FixedElapsedPrecise;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static int FrameCount { get; internal set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 0.1f;
        MaximumFixedStepsPerFrame = 8;
        ElapsedPrecise = 0;
        UnscaledElapsedPrecise = 0;
        FixedElapsedPrecise = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
