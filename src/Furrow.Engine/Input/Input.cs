using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The input state the game reads: named axes and keys. Hosts write it once per frame
/// (the desktop from real devices, tests by hand); on-screen controls add to the axes.
/// </summary>
public static class Input
{
    private static readonly CurrentSlot<InputModule> s_module = new();

    private static InputModule S => s_module.Value;

    internal static void Use(InputModule? module) => s_module.Use(module);

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public static Vector2 MousePosition { get => S.MousePosition; set => S.MousePosition = value; }

    public static float MouseScroll { get => S.MouseScroll; set => S.MouseScroll = value; }

    /// <summary>False on a touch-only device: the mouse then takes no part in pointer events.</summary>
    public static bool MousePresent { get => S.MousePresent; set => S.MousePresent = value; }

    /// <summary>The mouse (when present) and every finger down or just lifted, as of this frame.</summary>
    public static IReadOnlyList<Pointer> Pointers => S.Pointers;

    public static int TouchCount => S.Touches.Count;

    public static Pointer GetTouch(int index) => S.Touches[index];

    /// <summary>Puts a finger down, moves it or lifts it; effective from the next frame. Ids start at 1.</summary>
    public static void SetTouch(int id, Vector2 position, bool down)
    {
        if (id < 1)
            throw new ArgumentOutOfRangeException(nameof(id), "touch ids start at 1; 0 is the mouse");
        S.TouchNext[id] = new Pointer(id, position, down, true);
    }

    /// <summary>True when a key is held this frame.</summary>
    public static bool GetKey(KeyCode key) => S.Down[(int)key];

    /// <summary>True on the frame a key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => S.Down[(int)key] && !S.Prev[(int)key];

    public static bool GetKeyUp(KeyCode key) => !S.Down[(int)key] && S.Prev[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// From the next frame on, <paramref name="key"/> reads as held while the device's <paramref name="source"/>
    /// is (a rebound control); <paramref name="key"/> itself then only counts through its own source.
    /// </summary>
    public static void Remap(KeyCode key, KeyCode source)
    {
        if ((int)key < 0 || (int)key >= KeyCount || (int)source < 0 || (int)source >= KeyCount)
            return;
        if (S.Sources is null)
        {
            if (key == source)
                return;
            S.Sources = new KeyCode[KeyCount];
            for (int i = 0; i < KeyCount; i++)
                S.Sources[i] = (KeyCode)i;
        }
        S.Sources[(int)key] = source;
    }

    /// <summary>Every key back to reading its own device key.</summary>
    public static void ClearRemaps() => S.Sources = null;

    /// <summary>The device's own key went down this frame, whatever it is mapped to (for rebinding).</summary>
    public static bool GetDeviceKeyDown(KeyCode key) => S.Raw[(int)key] && !S.RawPrev[(int)key];

    /// <summary>The device's own key is held this frame, whatever it is mapped to.</summary>
    public static bool GetDeviceKey(KeyCode key) => (uint)key < (uint)KeyCount && S.Raw[(int)key];

    /// <summary>Sets the held state a key will have from the next frame on.</summary>
    public static void SetKey(KeyCode key, bool down) => S.Next[(int)key] = down;

    /// <summary>A device's contribution to an axis (gamepad stick, mouse drag), held until changed.</summary>
    public static void SetAxis(string name, float value) => S.Host[name] = value;

    /// <summary>An on-screen control's contribution to an axis (joystick, drag area).</summary>
    public static void SetVirtualAxis(string name, float value) => S.Virtual[name] = value;

    /// <summary>Keyboard, devices and on-screen controls together, clamped to -1..1 for the movement axes.</summary>
    public static float GetAxis(string name)
    {
        float v = 0f;
        if (S.Host.TryGetValue(name, out float h))
            v += h;
        if (S.Virtual.TryGetValue(name, out float u))
            v += u;
        switch (name)
        {
            case Horizontal:
                v += (Held(KeyCode.D) || Held(KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A) || Held(KeyCode.LeftArrow) ? 1f : 0f);
                return Math.Clamp(v, -1f, 1f);
            case Vertical:
                v += (Held(KeyCode.W) || Held(KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S) || Held(KeyCode.DownArrow) ? 1f : 0f);
                return Math.Clamp(v, -1f, 1f);
            default:
                return v;
        }
    }

    public static float GetAxisRaw(string name) => GetAxis(name);

    private static bool Held(KeyCode k) => S.Down[(int)k];

    /// <summary>Start of a frame: the keys set since the last frame take effect.</summary>
    internal static void BeginFrame()
    {
        InputModule st = S;
        (st.Prev, st.Down) = (st.Down, st.Prev);
        (st.RawPrev, st.Raw) = (st.Raw, st.RawPrev);
        Array.Copy(st.Next, st.Raw, KeyCount);
        if (st.Sources is { } src)
        {
            for (int k = 0; k < KeyCount; k++)
                st.Down[k] = st.Raw[(int)src[k]];
        }
        else
        {
            Array.Copy(st.Next, st.Down, KeyCount);
        }

        S.Pointers.Clear();
        S.Touches.Clear();
        if (MousePresent)
            S.Pointers.Add(new Pointer(0, MousePosition, S.Down[(int)KeyCode.Mouse0], false));
        SortedList<int, Pointer> touches = S.TouchNext;
        if (touches.Count > 0)
        {
            // By index: the list's Values view is made on its first use.
            for (int i = 0; i < touches.Count; i++)
            {
                Pointer finger = touches.GetValueAtIndex(i);
                S.Pointers.Add(finger);
                S.Touches.Add(finger);
            }
            // A lifted finger is reported for one frame, then forgotten.
            for (int i = touches.Count - 1; i >= 0; i--)
            {
                if (!touches.GetValueAtIndex(i).Down)
                    touches.RemoveAt(i);
            }
        }
    }
}
