/*
 * Tests whether OpenGL 3.3 core works on an already open X connection by making such a context and
 * destroying it at once. Problem wraps Check so that a missing library becomes a sentence; Check
 * runs its queries before the real attempt and returns text at the first failure, or null. While
 * the context is made, a temporary X error handler records a refusal in t_xError, which Check
 * reads afterwards. The connection stays the caller's to close.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>
/// Asks the display for the OpenGL 3.3 core context raylib will want, the way its window layer
/// does (GLX 1.3 frame-buffer configs, the ARB context-creation extension). Without one raylib
/// calls null GL functions and the process dies; with this the player gets a sentence instead.
/// </summary>
internal static unsafe partial class GlProbe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    /// <summary>
    /// Xlib runs the error handler inside the call that reads the error, so the flag is set on the
    /// thread that is waiting in Check.
    /// </summary>
    [ThreadStatic]
#pragma warning disable IDE1006 // [ThreadStatic] fields take t_
    private static bool t_xError;
#pragma warning restore IDE1006

    /// <summary>Null when a 3.3 core context can be made on <paramref name="display"/>; otherwise why not.</summary>
    public static string? Problem(nint display, string name)
    {
        // Imports bind at their first call, so a missing libGL surfaces as an exception from
        // inside Check.
        try
        {
            return Check(display, name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "cannot use OpenGL: the OpenGL library (libGL.so.1) is not installed";
        }
    }

    private static string? Check(nint display, string name)
    {
        int screen = XDefaultScreen(display);
        // Minor counts only under major 1: 1.4 and 2.0 pass, 1.2 does not.
        if (glXQueryVersion(display, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the display '{name}' offers GLX {major}.{minor}; the game needs GLX 1.3 and OpenGL 3.3";
        string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "";
        if (!HasWord(extensions, "GLX_ARB_create_context") || !HasWord(extensions, "GLX_ARB_create_context_profile"))
            return $"the display '{name}' cannot make OpenGL 3.3 contexts (GLX_ARB_create_context_profile is missing)";

        // Attribute lists are name and value pairs ended by a 0.
        int* fbAttribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, 0 };
        nint* configs = glXChooseFBConfig(display, screen, fbAttribs, out int count);
        if (configs == null || count <= 0)
            return $"the display '{name}' has no OpenGL window format";
        // The handle is copied out before XFree releases the array that held it.
        nint config = configs[0];
        _ = XFree(configs);

        // This is an extension function, so it is looked up at run time. The name is passed as raw
        // bytes and must carry its own terminator.
        var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB\0"u8);
        if (create == null)
            return $"the display '{name}' cannot make OpenGL 3.3 contexts";
        int* ctxAttribs = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
        // A refused context arrives as an X error, whose default handler would end the process.
        t_xError = false;
        // Flushes out errors of earlier requests first, so they are not taken for a refusal of the
        // context.
        _ = XSync(display, 0);
        nint previous = XSetErrorHandler(&OnXError);
        nint context;
        try
        {
            // The 0 means no sharing with another context, the 1 asks for direct rendering.
            context = create(display, config, 0, 1, ctxAttribs);
            // X errors arrive late; waiting for the server here makes the handler run before it is
            // replaced.
            _ = XSync(display, 0);
        }
        finally
        {
            // The handler is process-wide, so the previous one goes back even if creation throws.
            _ = XSetErrorHandler(previous);
        }
        // A handle alone does not prove success, since an error may have been reported as well;
        // such a context is still destroyed.
        if (context == 0 || t_xError)
        {
            if (context != 0)
                glXDestroyContext(display, context);
            return $"the display '{name}' has no OpenGL 3.3 (the game needs OpenGL 3.3 core; update the graphics driver)";
        }
        glXDestroyContext(display, context);
        return null;
    }

    /// <summary>
    /// Compares whole words, because GLX_ARB_create_context is also the beginning of
    /// GLX_ARB_create_context_profile and a substring search would confuse them.
    /// </summary>
    private static bool HasWord(string list, string word)
    {
        foreach (string w in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (w == word)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Called from native code, where no managed exception may escape, so it only sets the flag.
    /// Xlib ignores the returned value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint errorEvent)
    {
        t_xError = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    /// <summary>
    /// Takes back the raw pointer that the other overload returned.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(nint display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial nint* glXChooseFBConfig(nint display, int screen, int* attribs, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(nint display, nint context);
}
