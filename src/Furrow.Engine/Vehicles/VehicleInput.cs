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

    private static bool s_hooked;

    /// <summary>On-screen throttle pedal, 0..1.</summary>
    public static float Throttle { get; set; }

    /// <summary>On-screen brake / reverse pedal, 0..1.</summary>
    public static float Brake { get; set; }

    /// <summary>On-screen steering, -1 (left) .. 1 (right).</summary>
    public static float Steer { get; set; }

    public static bool Handbrake { get; set; }

    /// <summary>Throttle from every source, 0..1.</summary>
    public static float ReadThrottle()
    {
        Hook();
        float v = Math.Max(0f, Input.GetAxis(Input.Vertical));
        return Math.Clamp(Math.Max(v, Math.Max(Input.GetAxis(ThrottleAxis), Throttle)), 0f, 1f);
    }

    /// <summary>Brake (reverse when stopped) from every source, 0..1.</summary>
    public static float ReadBrake()
    {
        Hook();
        float v = Math.Max(0f, -Input.GetAxis(Input.Vertical));
        return Math.Clamp(Math.Max(v, Math.Max(Input.GetAxis(BrakeAxis), Brake)), 0f, 1f);
    }

    public static float ReadSteer()
    {
        Hook();
        return Math.Clamp(Input.GetAxis(Input.Horizontal) + Steer, -1f, 1f);
    }

    public static bool ReadHandbrake()
    {
        Hook();
        return Handbrake || Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.GamepadX);
    }

    private static void Hook()
    {
        if (s_hooked)
            return;
        s_hooked = true;
        EngineState.Reset += static () =>
        {
            Throttle = 0f;
            Brake = 0f;
            Steer = 0f;
            Handbrake = false;
        };
    }
}
