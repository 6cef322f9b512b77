using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The hand-over a parking point performs when it completes.</summary>
public struct ControlSwitcher
{
    public bool SwithChk;
    public VehicleType StopVehicle;
    public VehicleType MoveVehicle;
    public bool StopPointChange;
    public Transform? StopVehiclePos;
    public Transform? OnVehiclePos;
}
