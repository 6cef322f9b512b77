using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>
/// The C heap the GL driver draws from. The software rasteriser mallocs and frees vertex buffers of a
/// few hundred kilobytes on every draw; with glibc's default trimming the heap top goes back to the
/// kernel after each free and faults in again on the next draw (a third of a busy frame was page
/// faults and brk). Keeping freed memory and serving such blocks from the heap stops that churn.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    private static bool s_tuned;

    /// <summary>Call before the window opens. Does nothing off glibc.</summary>
    public static void KeepFreedMemory()
    {
        if (s_tuned || !OperatingSystem.IsLinux())
            return;
        s_tuned = true;
        try
        {
            _ = mallopt(MmapThreshold, 32 << 20);
            _ = mallopt(TrimThreshold, 256 << 20);
            _ = mallopt(TopPad, 16 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
