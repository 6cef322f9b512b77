using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// How a player wins one objective of the level whose content it sits in: the steps, in order.
/// Scene data only; the autopilot follows it through the player's own controls.
/// </summary>
public sealed class LevelGuide : Component
{
    /// <summary>Index of the objective in the level record.</summary>
    public int Objective;

    public GuideStep[] Steps = [];
}
