using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A further vehicle placed when a level starts on an objective.</summary>
public struct VehiclesToUse
{
    public VehicleType otherVehicleOn;
    public Transform? VehiclePosition;
    public bool EngineOnOff;
}
