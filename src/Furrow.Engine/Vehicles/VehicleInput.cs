namespace Furrow.Engine;

/// <summary>
/// Driving input beside the keyboard and gamepad: the on-screen pedals, handbrake and steering write
/// here (hold buttons set a value while held), and vehicles read the sum. Device axes "Throttle" and
/// "Brake" (gamepad triggers, 0..1) are read from <see cref="Input"/> by name.
/// </summary>
public static class VehicleInput
{
    public const string ThrottleAxis = "Throttle";
    public const string BrakeAxis = "Brake";

    private static readonly CurrentSlot<VehiclesModule> s_module = new();

    private static VehiclesModule S => s_module.Value;

    /// <summary>On-screen throttle pedal, 0..1.</summary>
    public static float Throttle { get => S.Throttle; set => S.Throttle = value; }

    /// <summary>On-screen brake / reverse pedal, 0..1.</summary>
    public static float Brake { get => S.Brake; set => S.Brake = value; }

    /// <summary>On-screen steering, -1 (left) .. 1 (right).</summary>
    public static float Steer { get => S.Steer; set => S.Steer = value; }

    public static bool Handbrake { get => S.Handbrake; set => S.Handbrake = value; }

    /// <summary>Throttle from every source, 0..1.</summary>
    public static float ReadThrottle()
    {
        float v = Math.Max(0f, Input.GetAxis(Input.Vertical));
        return Math.Clamp(Math.Max(v, Math.Max(Input.GetAxis(ThrottleAxis), Throttle)), 0f, 1f);
    }

    /// <summary>Brake (reverse when stopped) from every source, 0..1.</summary>
    public static float ReadBrake()
    {
        float v = Math.Max(0f, -Input.GetAxis(Input.Vertical));
        return Math.Clamp(Math.Max(v, Math.Max(Input.GetAxis(BrakeAxis), Brake)), 0f, 1f);
    }

    /// <summary>The player's steering sensitivity (0.25..2): scales the steering every source gives.</summary>
    public static float SteerSensitivity
    {
        get => S.SteerSensitivity;
        set => S.SteerSensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 2f) : 1f;
    }

    public static float ReadSteer()
    {
        return Math.Clamp((Input.GetAxis(Input.Horizontal) + Steer) * S.SteerSensitivity, -1f, 1f);
    }

    public static bool ReadHandbrake()
    {
        return Handbrake || Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.GamepadX);
    }

    internal static void Use(VehiclesModule? module) => s_module.Use(module);

}
