namespace Furrow.Engine;

/// <summary>
/// The clock: it opens each frame (deltas, elapsed times) and runs the frame's fixed steps from an
/// accumulator, each step running the fixed-step phases.
/// </summary>
public sealed class TimeModule : EngineModule
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double _accumulator;
    private GameEngine? _engine;

    public override string Name => "time";

    private float _deltaTime;
    private bool _active;

    internal float DeltaTime
    {
        get => _deltaTime;
        set
        {
            _deltaTime = value;
            if (_active)
                Time.CachedDeltaTime = value;
        }
    }

    internal float UnscaledDeltaTime;
    internal float FixedDeltaTime = DefaultFixedDeltaTime;
    internal float MaximumDeltaTime = 0.1f;
    internal int MaximumFixedStepsPerFrame = 8;
    internal double ElapsedPrecise;
    internal double UnscaledElapsedPrecise;
    internal double FixedElapsedPrecise;
    internal float TimeScale = 1f;
    internal int FrameCount;
    internal bool InFixedStep;
    internal int FixedStepsLastFrame;

    // The frame's scaled seconds, kept from the clock's phase for the fixed phase and the updates.
    private double _scaled;

    protected internal override void Activate()
    {
        _active = true;
        Time.Use(this);
        Time.CachedDeltaTime = _deltaTime;
    }

    protected internal override void Deactivate()
    {
        _active = false;
        Time.Use(null);
    }

    protected internal override void Install(GameEngine engine)
    {
        _engine = engine;
        engine.Phases.Add(FramePhases.Time, BeginFrame);
        engine.Phases.Add(FramePhases.Fixed, FixedSteps);
    }

    private void BeginFrame()
    {
        double real = _engine!.FrameSeconds;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        UnscaledElapsedPrecise += real;
        double clamped = Math.Min(real, MaximumDeltaTime);
        _scaled = clamped * TimeScale;
        ElapsedPrecise += _scaled;
        DeltaTime = (float)_scaled;
    }

    private void FixedSteps()
    {
        double step = FixedDeltaTime;
        _accumulator += _scaled;
        int steps = 0;
        // A whisker of slack so 0.02 s frames give exactly one step despite rounding.
        while (_accumulator >= step - 1e-7 && steps < MaximumFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            InFixedStep = true;
            DeltaTime = (float)step;
            FixedElapsedPrecise += step;
            _engine!.Phases.RunFixedStep();
            InFixedStep = false;
        }
        if (steps == MaximumFixedStepsPerFrame && _accumulator > step)
            _accumulator = 0; // too far behind: drop the backlog rather than spiral
        if (_accumulator < 0)
            _accumulator = 0;
        FixedStepsLastFrame = steps;
        DeltaTime = (float)_scaled;
    }
}
