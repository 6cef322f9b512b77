using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One objective of a level: where and in what the player starts, and what to tell them.</summary>
public struct ObjectiveLevel
{
    public bool isDone;
    public VehicleType Vehicle;
    public Transform? InialPoint;
    public Transform? FinalPoint;
    public string MsgToShow;
    public VehiclesToUse[] OtherVehicles;

    /// <summary>What the "?" box says during this objective: where to go and what to press.</summary>
    public string Hint;
}
