/*
 * Merges raylib's keyboard, mouse and first gamepad with scripted input and writes the result to
 * the engine's keys, pointer and axes. Apply only stores what a script event changes; Read
 * combines that with the devices, so a frame's events must be applied before its Read to count in
 * it. Script keys and stick add to the real ones, while the pointer and mouse buttons come from
 * one source, fixed at construction. Read measures drag against the pointer of the previous Read.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Copies keyboard, mouse and gamepad state into the engine's input once per frame. A test
/// script, when given, owns the pointer and adds its keys.
/// </summary>
internal sealed class InputReader
{
    /// <summary>
    /// Stick lengths below this count as rest; Stick rescales the remainder to start from 0.
    /// </summary>
    private const float StickDeadZone = 0.15f;
    /// <summary>
    /// Look units per pixel dragged, at a sensitivity of 100.
    /// </summary>
    private const float MouseLook = 0.1f;
    /// <summary>
    /// Multiplied by 10 and the frame time where used: a full stick gives 6 × 10 / 60 = 1 per frame
    /// at 60 frames a second.
    /// </summary>
    private const float StickLook = 6f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] s_keys = BuildKeys();

    /// <summary>
    /// A key stays here from its down event to its up event, so it reads as held in the frames
    /// between.
    /// </summary>
    private readonly HashSet<KeyCode> _scriptKeys = [];
    private readonly bool _scripted;
    private Vector2 _scriptMove;
    private Vector2 _scriptPointer;
    private bool _scriptButton;
    private Vector2 _lastMouse;

    public InputReader(bool scripted)
    {
        _scripted = scripted;
    }

    /// <summary>
    /// Stores the event's effect until Read. Actions not listed here, such as screenshot or quit,
    /// change nothing.
    /// </summary>
    public void Apply(ScriptEvent e)
    {
        switch (e.Action)
        {
            case "move":
                _scriptPointer = e.Position;
                break;
            case "button":
                _scriptButton = e.Down;
                break;
            case "axis":
                // The value sits in Position.X for both axes and Path says which is meant. The
                // other component is kept, so "axis Vertical -1" sets Y to -1 and leaves X as it
                // was.
                _scriptMove = e.Key == KeyCode.None && e.Path == Engine.Input.Horizontal
                    ? _scriptMove with { X = e.Position.X }
                    : _scriptMove with { Y = e.Position.X };
                break;
            case "key":
                if (e.Down)
                    _scriptKeys.Add(e.Key);
                else
                    _scriptKeys.Remove(e.Key);
                break;
        }
    }

    public void Read()
    {
        // Each key is written every frame, up as well as down, so a release reaches the engine
        // too.
        foreach ((KeyCode code, KeyboardKey key) in s_keys)
            Engine.Input.SetKey(code, Raylib.IsKeyDown(key) || _scriptKeys.Contains(code));
        // raylib's own state of F12 is held down to keep its built-in capture off.
        Engine.Input.SetKey(KeyCode.F12, RaylibCapture.F12Held() || _scriptKeys.Contains(KeyCode.F12));

        Vector2 mouse;
        bool left;
        if (_scripted)
        {
            mouse = _scriptPointer;
            left = _scriptButton;
            // The real buttons and wheel are silenced so that a hand on the mouse cannot disturb a
            // scripted run.
            Engine.Input.SetKey(KeyCode.Mouse1, false);
            Engine.Input.SetKey(KeyCode.Mouse2, false);
            Engine.Input.MouseScroll = 0f;
        }
        else
        {
            mouse = Raylib.GetMousePosition();
            left = Raylib.IsMouseButtonDown(MouseButton.Left);
            Engine.Input.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
            Engine.Input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
            Engine.Input.MouseScroll = Raylib.GetMouseWheelMove();
        }
        Engine.Input.SetKey(KeyCode.Mouse0, left);
        Engine.Input.MousePosition = mouse;
        // Movement since the last Read; the stored position is updated even when nothing is
        // dragged, so a drag starts without a jump.
        Vector2 delta = mouse - _lastMouse;
        _lastMouse = mouse;

        // Dragging the world (not a control) looks around, like the right stick.
        Vector2 look = Vector2.Zero;
        // A left drag counts only off the interface, a right drag anywhere. Mouse1 is read back
        // from the engine, so it must have been set above.
        bool dragging = (left && !UiSystem.IsPointerOverUi(0)) || Engine.Input.GetKey(KeyCode.Mouse1);
        // Window Y grows downwards, so it is negated to make an upward drag positive, unless
        // InvertY is set. At sensitivity 100, 50 pixels to the right give 50 × 0.1 = 5.
        if (dragging)
            look = new Vector2(delta.X, GameSettings.InvertY ? delta.Y : -delta.Y) * MouseLook * (GameSettings.MouseSensitivity / 100f);

        Vector2 move = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // raylib reports a stick pushed up as negative, hence the minus.
            move = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // Added to any drag. A stick sets a speed, so it is scaled by the frame time; a drag
            // is already a distance and is not.
            look += Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)) * StickLook * Raylib.GetFrameTime() * 10f;
            Pad(KeyCode.GamepadA, GamepadButton.RightFaceDown);
            Pad(KeyCode.GamepadB, GamepadButton.RightFaceRight);
            Pad(KeyCode.GamepadX, GamepadButton.RightFaceLeft);
            Pad(KeyCode.GamepadY, GamepadButton.RightFaceUp);
            Pad(KeyCode.GamepadLeftBumper, GamepadButton.LeftTrigger1);
            Pad(KeyCode.GamepadRightBumper, GamepadButton.RightTrigger1);
            Pad(KeyCode.GamepadStart, GamepadButton.MiddleRight);
            Pad(KeyCode.GamepadSelect, GamepadButton.MiddleLeft);
            // A trigger counts as pressed by its button or by an axis value above 0.5, whichever
            // the pad reports.
            Pad(KeyCode.GamepadLeftTrigger, GamepadButton.LeftTrigger2, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f);
            Pad(KeyCode.GamepadRightTrigger, GamepadButton.RightTrigger2, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f);
            Pad(KeyCode.GamepadLeftStick, GamepadButton.LeftThumb);
            Pad(KeyCode.GamepadRightStick, GamepadButton.RightThumb);
            // The stick pushed well over also steps menu focus, like the cross.
            Pad(KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp, move.Y > 0.6f);
            // These limits apply after Stick's rescaling: 0.6 is a raw push of about 0.15 + 0.6 ×
            // 0.85 = 0.66 straight along the axis.
            Pad(KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown, move.Y < -0.6f);
            Pad(KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft, move.X < -0.6f);
            Pad(KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight, move.X > 0.6f);
        }
        // The camera keys turn the view as the right stick pushed fully over does.
        look += ControlBindings.CameraKeys() * (StickLook * Raylib.GetFrameTime() * 10f);
        // Outside the gamepad block, so a scripted stick works with no pad connected.
        move += _scriptMove;
        // Written every frame, so an axis falls back to 0 once nothing drives it.
        Engine.Input.SetAxis(Engine.Input.Horizontal, move.X);
        Engine.Input.SetAxis(Engine.Input.Vertical, move.Y);
        Engine.Input.SetAxis(Engine.Input.MouseX, look.X);
        Engine.Input.SetAxis(Engine.Input.MouseY, look.Y);
    }

    /// <summary>
    /// orElse lets an analogue reading press the key even when the button itself is up.
    /// </summary>
    private static void Pad(KeyCode code, GamepadButton b, bool orElse = false) =>
        Engine.Input.SetKey(code, orElse || Raylib.IsGamepadButtonDown(0, b));

    /// <summary>
    /// Applies the dead zone to the length, not to each axis, so the direction is kept. A push of
    /// 0.575 gives (0.575 - 0.15) / 0.85 = 0.5, and diagonals longer than 1 are capped at 1. The
    /// early return also keeps a zero length out of the division.
    /// </summary>
    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float l = v.Length();
        if (l < StickDeadZone)
            return Vector2.Zero;
        return v / l * Math.Min(1f, (l - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>
    /// Pairs engine keys with raylib keys. The loops map by offset, so each range must run in the
    /// same order in both enums: C is A + 2 on either side.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (KeyCode k = KeyCode.A; k <= KeyCode.Z; k++)
            list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (KeyCode k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        // Stops at F11 because Read sets F12 from its own source; an entry here would be
        // overwritten.
        for (KeyCode k = KeyCode.F1; k <= KeyCode.F11; k++)
            list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return [.. list];
    }
}
