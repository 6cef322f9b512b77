namespace Furrow.Engine;

/// <summary>The current engine's frame, for hosts, benches and services that add end-of-frame work.</summary>
public static class GameLoop
{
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
