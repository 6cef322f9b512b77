using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>When a control is in use: the drone and the ground vehicles never are at once.</summary>
public enum ControlScope
{
    Always,
    Ground,
    Drone,
}

/// <summary>
/// One rebindable control: the key and gamepad button it starts on, and its label. A control read
/// <see cref="Direct"/>ly is asked through <see cref="ControlBindings.Held"/> and
/// <see cref="ControlBindings.Pressed"/>; the others keep being read as their default keys, which the
/// input layer routes from the device keys bound now.
/// </summary>
public sealed record ControlAction(string Name, string Label, KeyCode Key, KeyCode Pad,
    ControlScope Scope = ControlScope.Always, bool Direct = false)
{
    public string KeyPref { get; } = "Settings.Key." + Name;

    public string PadPref { get; } = "Settings.Pad." + Name;

    /// <summary>Takes a gamepad button: one by default, or none yet but one may be chosen.</summary>
    public bool HasPadSlot => Pad != KeyCode.None || Direct;

    /// <summary>Two controls may not share a key when both can be in use at the same moment.</summary>
    public bool ClashesWith(ControlAction other) =>
        Scope == ControlScope.Always || other.Scope == ControlScope.Always || Scope == other.Scope;
}

/// <summary>
/// The player's key and gamepad bindings. Stored as "Settings.Key.NAME" and "Settings.Pad.NAME" (key
/// codes; a stored 0 on the gamepad leaves the control without a button). A stored code that is not a
/// bindable key of that device, or that a control in use at the same time already holds, reads as
/// the default.
/// </summary>
public static class ControlBindings
{
    public static readonly ControlAction[] Actions =
    [
        new("Drive", "Drive / forward", KeyCode.W, KeyCode.None),
        new("Reverse", "Brake / reverse", KeyCode.S, KeyCode.None),
        new("SteerLeft", "Steer left", KeyCode.A, KeyCode.None),
        new("SteerRight", "Steer right", KeyCode.D, KeyCode.None),
        new("Handbrake", "Handbrake", KeyCode.Space, KeyCode.GamepadX, ControlScope.Ground),
        new("View", "In-cab view", KeyCode.C, KeyCode.GamepadY, ControlScope.Ground),
        new("TurnLeft", "Drone turn left", KeyCode.Q, KeyCode.None, ControlScope.Drone, Direct: true),
        new("TurnRight", "Drone turn right", KeyCode.E, KeyCode.None, ControlScope.Drone, Direct: true),
        new("Raise", "Raise implement", KeyCode.R, KeyCode.GamepadLeftBumper, ControlScope.Ground),
        new("Lower", "Lower implement", KeyCode.F, KeyCode.GamepadRightBumper, ControlScope.Ground),
        new("Drop", "Drop implement", KeyCode.G, KeyCode.None, ControlScope.Ground, Direct: true),
        new("Pause", "Pause", KeyCode.P, KeyCode.GamepadStart),
        new("Hint", "Hint", KeyCode.H, KeyCode.None, Direct: true),
        // The gamepad's view button opens the map, so the pause takes its menu button.
        new("Map", "Map", KeyCode.M, KeyCode.GamepadSelect),
        new("Climb", "Drone climb", KeyCode.LeftShift, KeyCode.GamepadRightTrigger, ControlScope.Drone, Direct: true),
        new("Descend", "Drone descend", KeyCode.LeftControl, KeyCode.GamepadLeftTrigger, ControlScope.Drone, Direct: true),
        // The right stick turns the camera too; these are for players who would rather use buttons.
        new("CameraLeft", "Camera left", KeyCode.J, KeyCode.None, Direct: true),
        new("CameraRight", "Camera right", KeyCode.L, KeyCode.None, Direct: true),
        new("CameraUp", "Camera up", KeyCode.I, KeyCode.None, Direct: true),
        new("CameraDown", "Camera down", KeyCode.K, KeyCode.None, Direct: true),
        new("Screenshot", "Screenshot", KeyCode.F12, KeyCode.None, Direct: true),
    ];

    public static readonly ControlAction TurnLeft = Find("TurnLeft")!;
    public static readonly ControlAction TurnRight = Find("TurnRight")!;
    public static readonly ControlAction Climb = Find("Climb")!;
    public static readonly ControlAction Descend = Find("Descend")!;
    public static readonly ControlAction CameraLeft = Find("CameraLeft")!;
    public static readonly ControlAction CameraRight = Find("CameraRight")!;
    public static readonly ControlAction CameraUp = Find("CameraUp")!;
    public static readonly ControlAction CameraDown = Find("CameraDown")!;
    public static readonly ControlAction Screenshot = Find("Screenshot")!;

    /// <summary>Menus and full screen keep these; they are never offered for a control.</summary>
    public static bool Reserved(KeyCode k) => k is KeyCode.None or KeyCode.Escape or KeyCode.Return
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.F11 or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2
        or KeyCode.GamepadA or KeyCode.GamepadB
        or KeyCode.GamepadDpadUp or KeyCode.GamepadDpadDown or KeyCode.GamepadDpadLeft or KeyCode.GamepadDpadRight;

    public static bool IsPad(KeyCode k) => k >= KeyCode.GamepadA;

    /// <summary>A key the keyboard (<paramref name="pad"/> false) or the gamepad can bind.</summary>
    public static bool Bindable(KeyCode k, bool pad) =>
        Enum.IsDefined(k) && !Reserved(k) && IsPad(k) == pad;

    public static string KeyName(ControlAction a) => a.KeyPref;

    public static string PadName(ControlAction a) => a.PadPref;

    public static ControlAction? Find(string name) => Array.Find(Actions, a => a.Name == name);

    /// <summary>The device key bound to <paramref name="a"/>; None for a gamepad control on a stick or without a button.</summary>
    public static KeyCode Get(ControlAction a, bool pad)
    {
        Span<KeyCode> taken = stackalloc KeyCode[Actions.Length];
        for (int i = 0; i < Actions.Length; i++)
        {
            ControlAction b = Actions[i];
            KeyCode v = Resolve(b, pad, taken[..i]);
            taken[i] = v;
            if (b == a)
                return v;
        }
        return KeyCode.None;
    }

    private static KeyCode Resolve(ControlAction b, bool pad, ReadOnlySpan<KeyCode> before)
    {
        if (pad && !b.HasPadSlot)
            return KeyCode.None;
        KeyCode fallback = pad ? b.Pad : b.Key;
        var v = (KeyCode)Prefs.GetInt(pad ? PadName(b) : KeyName(b), (int)fallback);
        if (pad && v == KeyCode.None)
            return v;
        // The first of two clashing controls stored on one key keeps it.
        if (!Bindable(v, pad) || HeldBefore(b, v, before))
            v = fallback;
        return HeldBefore(b, v, before) ? KeyCode.None : v;
    }

    private static bool HeldBefore(ControlAction b, KeyCode k, ReadOnlySpan<KeyCode> before)
    {
        if (k == KeyCode.None)
            return false;
        for (int j = 0; j < before.Length; j++)
        {
            if (before[j] == k && Actions[j].ClashesWith(b))
                return true;
        }
        return false;
    }

    /// <summary>The first control other than <paramref name="except"/> that clashes with it and holds <paramref name="key"/>.</summary>
    public static ControlAction? HolderOf(KeyCode key, ControlAction? except = null)
    {
        foreach (ControlAction a in Holders(key, except))
            return a;
        return null;
    }

    private static IEnumerable<ControlAction> Holders(KeyCode key, ControlAction? except)
    {
        bool pad = IsPad(key);
        foreach (ControlAction a in Actions)
        {
            if (a != except && (except is null || a.ClashesWith(except)) && Get(a, pad) == key)
                yield return a;
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="a"/>. A key that a control in use at the same
    /// time holds is swapped: that control takes <paramref name="a"/>'s old key (none, when it had no
    /// gamepad button), so no key ever drives two controls at once. Returns the first control moved,
    /// or null. A reserved or foreign key changes nothing.
    /// </summary>
    public static ControlAction? Bind(ControlAction a, KeyCode key) => Rebind(a, key).FirstOrDefault();

    /// <summary>As <see cref="Bind"/>, returning every control moved (a camera key may move a drone and a driving control).</summary>
    public static ControlAction[] Rebind(ControlAction a, KeyCode key)
    {
        bool pad = IsPad(key);
        if (!Bindable(key, pad) || (pad ? !a.HasPadSlot : a.Key == KeyCode.None))
            return [];
        KeyCode old = Get(a, pad);
        ControlAction[] moved = [.. Holders(key, a)];
        Prefs.SetInt(pad ? PadName(a) : KeyName(a), (int)key);
        foreach (ControlAction other in moved)
            Prefs.SetInt(pad ? PadName(other) : KeyName(other), (int)old);
        Apply();
        return moved;
    }

    public static void ResetToDefaults()
    {
        foreach (ControlAction a in Actions)
        {
            Prefs.SetInt(KeyName(a), (int)a.Key);
            if (a.HasPadSlot)
                Prefs.SetInt(PadName(a), (int)a.Pad);
        }
        Apply();
    }

    /// <summary>Goes up with every change of the bindings, so prompts know to read them again.</summary>
    public static int Version { get; private set; }

    private static KeyCode[] s_keys = [];
    private static KeyCode[] s_pads = [];

    /// <summary>Bindings read afresh from the store on next use (a new engine, a new store).</summary>
    internal static void Forget()
    {
        s_keys = [];
        s_pads = [];
    }

    private static void Cache()
    {
        var keys = new KeyCode[Actions.Length];
        var pads = new KeyCode[Actions.Length];
        for (int i = 0; i < Actions.Length; i++)
        {
            keys[i] = Get(Actions[i], false);
            pads[i] = Get(Actions[i], true);
        }
        (s_keys, s_pads) = (keys, pads);
        Version++;
    }

    /// <summary>Tells the input layer which device key drives each control read as its default key.</summary>
    public static void Apply()
    {
        Input.ClearRemaps();
        Cache();
        for (int i = 0; i < Actions.Length; i++)
        {
            ControlAction a = Actions[i];
            if (a.Direct)
                continue;
            Route(a.Key, s_keys[i]);
            if (a.Pad != KeyCode.None)
                Route(a.Pad, s_pads[i]);
        }
    }

    private static void Route(KeyCode action, KeyCode device)
    {
        if (device != action)
            Input.Remap(action, device);
    }

    /// <summary>The key or gamepad button bound to a directly read control is held.</summary>
    public static bool Held(ControlAction a) => Bound(a, out KeyCode k, out KeyCode p)
        && ((k != KeyCode.None && Input.GetDeviceKey(k)) || (p != KeyCode.None && Input.GetDeviceKey(p)));

    /// <summary>The key or gamepad button bound to a directly read control went down this frame.</summary>
    public static bool Pressed(ControlAction a) => Bound(a, out KeyCode k, out KeyCode p)
        && ((k != KeyCode.None && Input.GetDeviceKeyDown(k)) || (p != KeyCode.None && Input.GetDeviceKeyDown(p)));

    private static bool Bound(ControlAction a, out KeyCode key, out KeyCode pad)
    {
        int i = Array.IndexOf(Actions, a);
        if (s_keys.Length != Actions.Length)
            Cache();
        if (i < 0)
        {
            key = pad = KeyCode.None;
            return false;
        }
        key = s_keys[i];
        pad = s_pads[i];
        return true;
    }

    /// <summary>The camera keys as a look direction (x right, y up), each part -1, 0 or 1.</summary>
    public static System.Numerics.Vector2 CameraKeys() => new(
        (Held(CameraRight) ? 1f : 0f) - (Held(CameraLeft) ? 1f : 0f),
        (Held(CameraUp) ? 1f : 0f) - (Held(CameraDown) ? 1f : 0f));
}
