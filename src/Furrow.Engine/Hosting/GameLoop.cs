namespace Furrow.Engine;

/// <summary>
/// One frame of the game: input, fixed steps, updates, routines, delayed calls, late
/// updates, scene loads, then the end-of-frame destroys. Hosts call <see cref="RunFrame"/>.
/// </summary>
public static class GameLoop
{
    private static readonly List<Action<float>> s_physics = [];
    private static readonly List<Action> s_endOfFrame = [];
    private static double s_accumulator;

    /// <summary>Physics worlds register here; each is stepped after the fixed updates.</summary>
    public static void AddPhysicsStep(Action<float> step) => s_physics.Add(step);

    public static void RemovePhysicsStep(Action<float> step) => s_physics.Remove(step);

    /// <summary>Work for the end of every frame after destroys (audio mixing, draw lists).</summary>
    public static void AddEndOfFrame(Action action) => s_endOfFrame.Add(action);

    public static void RemoveEndOfFrame(Action action) => s_endOfFrame.Remove(action);

    public static int FixedStepsLastFrame { get; private set; }

    internal static void Reset()
    {
        s_physics.Clear();
        s_endOfFrame.Clear();
        s_accumulator = 0;
        FixedStepsLastFrame = 0;
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real (or virtual) time.</summary>
    public static void RunFrame(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
            realSeconds = 0;
        SceneManager.InFrame = true;
        try
        {
            Time.FrameCount++;
            Time.UnscaledDeltaTime = (float)realSeconds;
            Time.UnscaledElapsedPrecise += realSeconds;
            double clamped = Math.Min(realSeconds, Time.MaximumDeltaTime);
            double scaled = clamped * Time.TimeScale;
            Time.ElapsedPrecise += scaled;
            Input.BeginFrame();

            Runtime.RunStarts();
            FixedSteps(scaled);

            Time.DeltaTime = (float)scaled;
            Runtime.RunStarts();
            Runtime.RunUpdates();
            Tweens.Update();
            Coroutines.ResumeFrame();
            Scheduler.RunDue();
            Runtime.RunLateUpdates();
            SceneManager.Tick();
            Runtime.FlushDestroys();
            foreach (Action a in s_endOfFrame)
                a();
        }
        finally
        {
            SceneManager.InFrame = false;
        }
    }

    private static void FixedSteps(double scaled)
    {
        double step = Time.FixedDeltaTime;
        s_accumulator += scaled;
        int steps = 0;
        // A whisker of slack so 0.02 s frames give exactly one step despite rounding.
        while (s_accumulator >= step - 1e-7 && steps < Time.MaximumFixedStepsPerFrame)
        {
            s_accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = (float)step;
            Time.FixedElapsedPrecise += step;
            Runtime.RunStarts();
            Runtime.RunFixedUpdates();
            foreach (Action<float> p in s_physics)
                p((float)step);
            Coroutines.ResumeFixed();
            Time.InFixedStep = false;
        }
        if (steps == Time.MaximumFixedStepsPerFrame && s_accumulator > step)
            s_accumulator = 0; // too far behind: drop the backlog rather than spiral
        if (s_accumulator < 0)
            s_accumulator = 0;
        FixedStepsLastFrame = steps;
    }
}
