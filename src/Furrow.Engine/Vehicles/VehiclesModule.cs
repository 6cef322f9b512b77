/*
 * Holds the state behind the static VehicleInput and VehicleRegistry, which reach it through the
 * slot that activation fills and deactivation empties.
 */
namespace Furrow.Engine;

/// <summary>Vehicles: the registry of driven vehicles, the handling preset and the on-screen pedal state.</summary>
public sealed class VehiclesModule : EngineModule
{
    internal readonly List<VehicleController> Vehicles = [];
    /// <summary>
    /// Indexes HandlingPresets.All, so it must stay in range; VehicleRegistry checks the bounds
    /// before writing it.
    /// </summary>
    internal int PresetIndex = 3;
    internal VehicleRegistry? Registry;
    internal float Throttle;
    internal float Brake;
    internal float Steer;
    internal bool Handbrake;
    internal float SteerSensitivity = 1f;

    public override string Name => "vehicles";

    protected internal override void Activate()
    {
        VehicleInput.Use(this);
        VehicleRegistry.Use(this);
    }

    protected internal override void Deactivate()
    {
        VehicleInput.Use(null);
        VehicleRegistry.Use(null);
    }
}
