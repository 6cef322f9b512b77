using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The input state the game reads: named axes and keys. Hosts write it once per frame
/// (the desktop from real devices, tests by hand); on-screen controls add to the axes.
/// </summary>
public static class Input
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;
    private static bool[] s_down = new bool[s_keyCount];
    private static bool[] s_prev = new bool[s_keyCount];
    private static bool[] s_next = new bool[s_keyCount];
    private static readonly Dictionary<string, float> s_host = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> s_virtual = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<int, Pointer> s_touchNext = [];
    private static readonly List<Pointer> s_pointers = [];
    private static readonly List<Pointer> s_touches = [];

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public static Vector2 MousePosition { get; set; }

    public static float MouseScroll { get; set; }

    /// <summary>False on a touch-only device: the mouse then takes no part in pointer events.</summary>
    public static bool MousePresent { get; set; } = true;

    /// <summary>The mouse (when present) and every finger down or just lifted, as of this frame.</summary>
    public static IReadOnlyList<Pointer> Pointers => s_pointers;

    public static int TouchCount => s_touches.Count;

    public static Pointer GetTouch(int index) => s_touches[index];

    /// <summary>Puts a finger down, moves it or lifts it; effective from the next frame. Ids start at 1.</summary>
    public static void SetTouch(int id, Vector2 position, bool down)
    {
        if (id < 1)
            throw new ArgumentOutOfRangeException(nameof(id), "touch ids start at 1; 0 is the mouse");
        s_touchNext[id] = new Pointer(id, position, down, true);
    }

    /// <summary>True when a key is held this frame.</summary>
    public static bool GetKey(KeyCode key) => s_down[(int)key];

    /// <summary>True on the frame a key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => s_down[(int)key] && !s_prev[(int)key];

    public static bool GetKeyUp(KeyCode key) => !s_down[(int)key] && s_prev[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Sets the held state a key will have from the next frame on.</summary>
    public static void SetKey(KeyCode key, bool down) => s_next[(int)key] = down;

    /// <summary>A device's contribution to an axis (gamepad stick, mouse drag), held until changed.</summary>
    public static void SetAxis(string name, float value) => s_host[name] = value;

    /// <summary>An on-screen control's contribution to an axis (joystick, drag area).</summary>
    public static void SetVirtualAxis(string name, float value) => s_virtual[name] = value;

    /// <summary>Keyboard, devices and on-screen controls together, clamped to -1..1 for the movement axes.</summary>
    public static float GetAxis(string name)
    {
        float v = 0f;
        if (s_host.TryGetValue(name, out float h))
            v += h;
        if (s_virtual.TryGetValue(name, out float u))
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

    private static bool Held(KeyCode k) => s_down[(int)k];

    /// <summary>Start of a frame: the keys set since the last frame take effect.</summary>
    internal static void BeginFrame()
    {
        (s_prev, s_down) = (s_down, s_prev);
        Array.Copy(s_next, s_down, s_keyCount);

        s_pointers.Clear();
        s_touches.Clear();
        if (MousePresent)
            s_pointers.Add(new Pointer(0, MousePosition, s_down[(int)KeyCode.Mouse0], false));
        List<int>? lifted = null;
        // The sorted map's enumerator allocates; skip it when no finger is down.
        if (s_touchNext.Count > 0)
        {
            foreach (Pointer t in s_touchNext.Values)
            {
                s_pointers.Add(t);
                s_touches.Add(t);
                if (!t.Down)
                    (lifted ??= []).Add(t.Id);
            }
        }
        // A lifted finger is reported for one frame, then forgotten.
        if (lifted is not null)
        {
            foreach (int id in lifted)
                s_touchNext.Remove(id);
        }
        UiSystem.Process();
    }

    internal static void Reset()
    {
        s_down = new bool[s_keyCount];
        s_prev = new bool[s_keyCount];
        s_next = new bool[s_keyCount];
        s_host.Clear();
        s_virtual.Clear();
        s_touchNext.Clear();
        s_pointers.Clear();
        s_touches.Clear();
        MousePosition = default;
        MouseScroll = 0f;
        MousePresent = true;
    }
}
