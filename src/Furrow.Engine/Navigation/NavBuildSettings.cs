namespace Furrow.Engine;

/// <summary>What counts as ground and as an obstacle when the grid is built.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Cell edge in metres.</summary>
    public float CellSize = 1f;

    /// <summary>Obstacles grow by this much so a route keeps a body clear of walls.</summary>
    public float AgentRadius = 0.6f;

    /// <summary>Anything lower than this above the ground is stepped over.</summary>
    public float StepHeight = 0.4f;

    /// <summary>Anything higher than this above the ground is walked under.</summary>
    public float Clearance = 2f;

    /// <summary>Largest grid side in cells; a bigger world is sampled more coarsely.</summary>
    public int MaxCells = 1024;
}
