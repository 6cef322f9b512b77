namespace Furrow.Engine;

/// <summary>The current engine's frame, for hosts, benches and services that add end-of-frame work.</summary>
public static class GameLoop
{
    private static readonly Dictionary<Action<float>, Action> s_physics = [];

    /// <summary>Physics worlds register here; each is stepped after the fixed updates.</summary>
    public static void AddPhysicsStep(Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Action run = () => step(Time.DeltaTime);
        s_physics[step] = run;
        GameEngine.Current.Phases.Add(FramePhases.Physics, run);
    }

    public static void RemovePhysicsStep(Action<float> step)
    {
        if (s_physics.Remove(step, out Action? run) && GameEngine.IsRunning)
            GameEngine.Current.Phases.Remove(FramePhases.Physics, run);
    }

    /// <summary>Work for the end of every frame after destroys (audio mixing, draw lists).</summary>
    public static void AddEndOfFrame(Action action) => GameEngine.Current.Phases.Add(FramePhases.EndOfFrame, action);

    public static void RemoveEndOfFrame(Action action)
    {
        if (GameEngine.IsRunning)
            GameEngine.Current.Phases.Remove(FramePhases.EndOfFrame, action);
    }

    public static int FixedStepsLastFrame => Time.FixedStepsLastFrame;

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real (or virtual) time.</summary>
    public static void RunFrame(double realSeconds) => GameEngine.Current.RunFrame(realSeconds);
}
