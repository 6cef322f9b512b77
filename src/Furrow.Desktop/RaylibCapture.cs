using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Keeps raylib's own F12 capture (a screenshot, or a GIF with Ctrl, into the working directory) from
/// firing: it is built in with no switch to turn it off, and it tests "F12 up on the last poll, down
/// on this one" right after the poll at the end of each frame. Holding raylib's F12 state down before
/// every poll means that test never passes. The real key is then told by its press in the key queue
/// and its release, which the poll still records.
/// </summary>
internal static class RaylibCapture
{
    // raylib's automation event type that sets a key's state to held.
    private const uint KeyDownEvent = 2;

    private static bool s_held;

    /// <summary>Just before the frame ends (and raylib polls): F12 reads as held to raylib itself.</summary>
    public static unsafe void HoldF12()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }

    /// <summary>Whether the player holds F12 now; reads the key queue, so call it once a frame.</summary>
    public static bool F12Held()
    {
        bool pressed = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            pressed |= k == (int)KeyboardKey.F12;
        // Held from a press until raylib sees it let go; a tap inside one poll still counts once.
        bool down = pressed || (s_held && Raylib.IsKeyDown(KeyboardKey.F12));
        s_held = pressed ? Raylib.IsKeyDown(KeyboardKey.F12) : s_held && Raylib.IsKeyDown(KeyboardKey.F12);
        return down;
    }
}
