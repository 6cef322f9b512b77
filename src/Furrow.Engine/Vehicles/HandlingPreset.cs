namespace Furrow.Engine;

/// <summary>How a vehicle handles: grip, steering, speed and the driving aids.</summary>
public sealed record HandlingPreset
{
    public string Name { get; init; } = "";

    /// <summary>Tyre friction coefficient (front, rear).</summary>
    public float GripFront { get; init; } = 1f;

    public float GripRear { get; init; } = 1f;

    /// <summary>How quickly the wheels turn towards the wished angle, degrees per second.</summary>
    public float SteerRate { get; init; } = 90f;

    /// <summary>Share of the lock left at top speed (speed-sensitive steering).</summary>
    public float SteerAtSpeed { get; init; } = 0.4f;

    /// <summary>Multiplies the vehicle's own top speed.</summary>
    public float TopSpeedScale { get; init; } = 1f;

    /// <summary>Multiplies the vehicle's drive force.</summary>
    public float PowerScale { get; init; } = 1f;

    /// <summary>Yaw damping that keeps the vehicle pointing where it goes, 0..1.</summary>
    public float StabilityAssist { get; init; }

    /// <summary>Rear grip left while the handbrake is held.</summary>
    public float HandbrakeGrip { get; init; } = 0.5f;

    /// <summary>Downforce per (m/s)^2 as a share of weight at 30 m/s.</summary>
    public float Downforce { get; init; }
}
