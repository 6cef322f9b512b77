using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Keeps the sound libraries quiet while the device opens: on a machine without a sound card
/// ALSA prints a screenful of configuration errors and raylib adds its own warning, where the
/// player needs one line (the caller's).
/// </summary>
internal static unsafe partial class QuietAudioInit
{
    public static void Run(Action open)
    {
        bool alsa = SetAlsaHandler(&Ignore);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            open();
        }
        finally
        {
            Raylib.SetTraceLogLevel(DesktopHost.RaylibLogLevel);
            if (alsa)
                _ = SetAlsaHandler(null);
        }
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; the fixed arguments are all this one reads, which the x86-64
    // and arm64 Linux calling conventions allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
