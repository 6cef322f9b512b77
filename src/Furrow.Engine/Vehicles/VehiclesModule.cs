namespace Furrow.Engine;

/// <summary>Vehicles: the registry of driven vehicles, the handling preset and the shared pedal state.</summary>
public sealed class VehiclesModule : EngineModule
{
    public override string Name => "vehicles";
}
