using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>glFlush, looked up once (raylib does not expose it); a no-op where the library has none.</summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    public static void Kick()
    {
        if (s_flush != null)
            s_flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out nint h) && NativeLibrary.TryGetExport(h, "glFlush", out nint f))
            return (delegate* unmanaged<void>)f;
        return null;
    }
}
