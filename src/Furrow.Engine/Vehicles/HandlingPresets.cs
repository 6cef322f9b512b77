/*
 * Holds the ready-made HandlingPreset values that VehicleController multiplies into its own grip,
 * power and speed figures.
 */
namespace Furrow.Engine;

/// <summary>The five handling presets, in the order the registry's index uses.</summary>
public static class HandlingPresets
{
    public static readonly HandlingPreset Simulator = new()
    {
        Name = "Simulator", GripFront = 0.9f, GripRear = 0.95f, SteerRate = 60f, SteerAtSpeed = 0.35f,
        TopSpeedScale = 0.85f, PowerScale = 0.8f, StabilityAssist = 0f, HandbrakeGrip = 0.5f,
    };

    /// <summary>
    /// With the default TopSpeed of 40 km/h, the 1.3 scale gives 52.
    /// </summary>
    public static readonly HandlingPreset Racing = new()
    {
        Name = "Racing", GripFront = 1.4f, GripRear = 1.45f, SteerRate = 140f, SteerAtSpeed = 0.3f,
        TopSpeedScale = 1.3f, PowerScale = 1.5f, StabilityAssist = 0.3f, HandbrakeGrip = 0.6f, Downforce = 0.3f,
    };

    /// <summary>
    /// The weak rear lets the tail slide: with the handbrake on, a non-steering handbrake wheel
    /// keeps 0.6 * 0.2 = 0.12 grip.
    /// </summary>
    public static readonly HandlingPreset Drift = new()
    {
        Name = "Drift", GripFront = 1.1f, GripRear = 0.6f, SteerRate = 180f, SteerAtSpeed = 0.7f,
        TopSpeedScale = 1.1f, PowerScale = 1.3f, StabilityAssist = 0f, HandbrakeGrip = 0.2f,
    };

    public static readonly HandlingPreset SemiArcade = new()
    {
        Name = "SemiArcade", GripFront = 1.2f, GripRear = 1.25f, SteerRate = 110f, SteerAtSpeed = 0.5f,
        TopSpeedScale = 1f, PowerScale = 1.1f, StabilityAssist = 0.5f, HandbrakeGrip = 0.45f,
    };

    public static readonly HandlingPreset Fun = new()
    {
        Name = "Fun", GripFront = 1.6f, GripRear = 1.6f, SteerRate = 220f, SteerAtSpeed = 0.8f,
        TopSpeedScale = 1.5f, PowerScale = 2f, StabilityAssist = 0.8f, HandbrakeGrip = 0.35f, Downforce = 0.5f,
    };

    /// <summary>
    /// Must stay below the presets: static initialisers run in textual order, so placed above them
    /// it would collect nulls. Reordering the list changes what each index means.
    /// </summary>
    public static IReadOnlyList<HandlingPreset> All { get; } = [Simulator, Racing, Drift, SemiArcade, Fun];
}
