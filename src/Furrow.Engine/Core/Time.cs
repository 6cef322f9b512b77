namespace Furrow.Engine;

/// <summary>
/// The game clock of the current engine. Hosts advance it; tests do so by hand. Scaled time
/// stands still at a time scale of 0, unscaled time does not.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = TimeModule.DefaultFixedDeltaTime;

    // A plain field rather than a slot: every behaviour reads the clock every frame.
    private static TimeModule? s_clock;

    private static TimeModule C
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => s_clock ?? Boot();
    }

    /// <summary>Seconds of scaled time in this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime
    {
        get => s_clock is not null ? CachedDeltaTime : C.DeltaTime;
        internal set => C.DeltaTime = value;
    }

    // The current clock's frame delta, kept here by the clock itself: behaviours read it every frame,
    // and one static load is measurably cheaper than going through the clock object.
    internal static float CachedDeltaTime;

    public static float UnscaledDeltaTime { get => C.UnscaledDeltaTime; internal set => C.UnscaledDeltaTime = value; }

    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }

    /// <summary>The largest frame that counts; a stall longer than this slows the game instead of exploding physics.</summary>
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }

    /// <summary>At most this many physics steps in one frame.</summary>
    public static int MaximumFixedStepsPerFrame { get => C.MaximumFixedStepsPerFrame; set => C.MaximumFixedStepsPerFrame = value; }

    internal static double ElapsedPrecise { get => C.ElapsedPrecise; set => C.ElapsedPrecise = value; }

    internal static double UnscaledElapsedPrecise { get => C.UnscaledElapsedPrecise; set => C.UnscaledElapsedPrecise = value; }

    internal static double FixedElapsedPrecise { get => C.FixedElapsedPrecise; set => C.FixedElapsedPrecise = value; }

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Elapsed => (float)C.ElapsedPrecise;

    public static float UnscaledElapsed => (float)C.UnscaledElapsedPrecise;

    public static float FixedElapsed => (float)C.FixedElapsedPrecise;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static int FrameCount { get => C.FrameCount; internal set => C.FrameCount = value; }

    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get => C.InFixedStep; internal set => C.InFixedStep = value; }

    /// <summary>Physics steps the last frame ran.</summary>
    internal static int FixedStepsLastFrame => C.FixedStepsLastFrame;

    internal static void Use(TimeModule? clock) => s_clock = clock;

    private static TimeModule Boot()
    {
        _ = GameEngine.Current;
        return s_clock!;
    }

}
