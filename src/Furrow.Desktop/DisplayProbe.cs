using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>
/// Checks for a usable X display with OpenGL before raylib tries: raylib ends the process
/// inside window creation when there is none, beyond the reach of any handler.
/// </summary>
internal static partial class DisplayProbe
{
    // The probe's connection stays open until the window exists: an X server with no other
    // client (a virtual screen) resets when the last one leaves, and a window opened during the
    // reset is refused, which raylib does not survive.
    private static nint s_held;

    /// <summary>
    /// Null when a window can open; otherwise what is wrong, for the player. On success the
    /// connection is held until <see cref="Release"/>.
    /// </summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run it on a desktop, or under a virtual screen with xvfb-run)"
                : "no X display: DISPLAY is not set; this game needs X11 (XWayland) with OpenGL";
        }
        nint d;
        try
        {
            d = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "cannot use the display: the X11 library (libX11.so.6) is not installed";
        }
        if (d == 0)
            return $"cannot open the display '{display}'";
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
        {
            _ = XCloseDisplay(d);
            return $"the display '{display}' has no OpenGL (GLX) support";
        }
        if (GlProbe.Problem(d, display) is { } gl)
        {
            _ = XCloseDisplay(d);
            return gl;
        }
        Release();
        s_held = d;
        return null;
    }

    /// <summary>Closes the probe's connection, once the window holds its own.</summary>
    public static void Release()
    {
        if (s_held == 0)
            return;
        _ = XCloseDisplay(s_held);
        s_held = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
