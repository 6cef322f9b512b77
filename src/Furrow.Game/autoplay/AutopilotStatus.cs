namespace Furrow.Game;

/// <summary>Where an autopilot's level stands.</summary>
public enum AutopilotStatus
{
    /// <summary>No gameplay level is running yet.</summary>
    Waiting = 0,
    Playing = 1,
    Completed = 2,
    Failed = 3,
}
