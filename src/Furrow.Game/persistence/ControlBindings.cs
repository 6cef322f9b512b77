using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>One rebindable control: the key and gamepad button the game reads it as, and its label.</summary>
public sealed record ControlAction(string Name, string Label, KeyCode Key, KeyCode Pad)
{
    public string KeyPref { get; } = "Settings.Key." + Name;

    public string PadPref { get; } = "Settings.Pad." + Name;
}

/// <summary>
/// The player's key and gamepad bindings. The game keeps reading each action's default key; the
/// input layer is told which device key now drives it. Stored as "Settings.Key.NAME" and
/// "Settings.Pad.NAME" (key codes); a stored code that is not a bindable key of that device, or that
/// another action already holds, reads as the default.
/// </summary>
public static class ControlBindings
{
    public static readonly ControlAction[] Actions =
    [
        new("Drive", "Drive / forward", KeyCode.W, KeyCode.None),
        new("Reverse", "Brake / reverse", KeyCode.S, KeyCode.None),
        new("SteerLeft", "Steer left", KeyCode.A, KeyCode.None),
        new("SteerRight", "Steer right", KeyCode.D, KeyCode.None),
        new("Handbrake", "Handbrake / climb", KeyCode.Space, KeyCode.GamepadX),
        new("View", "In-cab view / descend", KeyCode.C, KeyCode.GamepadY),
        new("TurnLeft", "Drone turn left", KeyCode.Q, KeyCode.None),
        new("TurnRight", "Drone turn right", KeyCode.E, KeyCode.None),
        new("Raise", "Raise implement", KeyCode.R, KeyCode.GamepadLeftBumper),
        new("Lower", "Lower implement", KeyCode.F, KeyCode.GamepadRightBumper),
        new("Drop", "Drop implement", KeyCode.G, KeyCode.None),
        new("Pause", "Pause", KeyCode.P, KeyCode.GamepadStart),
        new("Hint", "Hint", KeyCode.H, KeyCode.None),
        // The gamepad's view button opens the map, so the pause takes its menu button.
        new("Map", "Map", KeyCode.M, KeyCode.GamepadSelect),
    ];

    /// <summary>Menus, full screen and screenshots keep these; they are never offered for a control.</summary>
    public static bool Reserved(KeyCode k) => k is KeyCode.None or KeyCode.Escape or KeyCode.Return
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.F11 or KeyCode.F12 or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2
        or KeyCode.GamepadA or KeyCode.GamepadB
        or KeyCode.GamepadDpadUp or KeyCode.GamepadDpadDown or KeyCode.GamepadDpadLeft or KeyCode.GamepadDpadRight;

    public static bool IsPad(KeyCode k) => k >= KeyCode.GamepadA;

    /// <summary>A key the keyboard (<paramref name="pad"/> false) or the gamepad can bind.</summary>
    public static bool Bindable(KeyCode k, bool pad) =>
        Enum.IsDefined(k) && !Reserved(k) && IsPad(k) == pad;

    public static string KeyName(ControlAction a) => a.KeyPref;

    public static string PadName(ControlAction a) => a.PadPref;

    public static ControlAction? Find(string name) => Array.Find(Actions, a => a.Name == name);

    /// <summary>The device key bound to <paramref name="a"/>; None for a gamepad control that is a stick or trigger.</summary>
    public static KeyCode Get(ControlAction a, bool pad)
    {
        KeyCode found = KeyCode.None;
        Span<KeyCode> taken = stackalloc KeyCode[Actions.Length];
        for (int i = 0; i < Actions.Length; i++)
        {
            ControlAction b = Actions[i];
            KeyCode fallback = pad ? b.Pad : b.Key;
            KeyCode v = fallback;
            if (fallback != KeyCode.None)
            {
                v = (KeyCode)Prefs.GetInt(pad ? PadName(b) : KeyName(b), (int)fallback);
                // The first of two actions stored on one key keeps it.
                if (!Bindable(v, pad) || taken[..i].Contains(v))
                    v = fallback;
            }
            taken[i] = v;
            if (b == a)
            {
                found = v;
                break;
            }
        }
        return found;
    }

    /// <summary>The action other than <paramref name="except"/> that <paramref name="key"/> is bound to, if any.</summary>
    public static ControlAction? HolderOf(KeyCode key, ControlAction? except = null)
    {
        bool pad = IsPad(key);
        foreach (ControlAction a in Actions)
        {
            if (a != except && Get(a, pad) == key)
                return a;
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="a"/>. A key another action holds is swapped:
    /// that action takes <paramref name="a"/>'s old key, so no key ever drives two controls.
    /// Returns the action that was moved, or null. A reserved or foreign key changes nothing.
    /// </summary>
    public static ControlAction? Bind(ControlAction a, KeyCode key)
    {
        bool pad = IsPad(key);
        if (!Bindable(key, pad) || (pad ? a.Pad : a.Key) == KeyCode.None)
            return null;
        KeyCode old = Get(a, pad);
        ControlAction? other = HolderOf(key, a);
        Prefs.SetInt(pad ? PadName(a) : KeyName(a), (int)key);
        if (other is not null)
            Prefs.SetInt(pad ? PadName(other) : KeyName(other), (int)old);
        Apply();
        return other;
    }

    public static void ResetToDefaults()
    {
        foreach (ControlAction a in Actions)
        {
            Prefs.SetInt(KeyName(a), (int)a.Key);
            if (a.Pad != KeyCode.None)
                Prefs.SetInt(PadName(a), (int)a.Pad);
        }
        Apply();
    }

    /// <summary>Tells the input layer which device key drives each action.</summary>
    public static void Apply()
    {
        Input.ClearRemaps();
        foreach (ControlAction a in Actions)
        {
            Route(a.Key, Get(a, false));
            if (a.Pad != KeyCode.None)
                Route(a.Pad, Get(a, true));
        }
    }

    private static void Route(KeyCode action, KeyCode device)
    {
        if (device != action)
            Input.Remap(action, device);
    }

}
