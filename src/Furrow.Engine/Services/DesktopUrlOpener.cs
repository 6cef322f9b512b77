using System.ComponentModel;
using System.Diagnostics;

namespace Furrow.Engine.Services;

/// <summary>
/// Hands an already checked address to the desktop's opener. The address is one argument
/// of xdg-open, started directly: no shell ever sees it.
/// </summary>
public static class DesktopUrlOpener
{
    /// <summary>The opener program; tests point it somewhere else.</summary>
    internal static string Program { get; set; } = "xdg-open";

    public static bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception ex)
        {
            Log.Warning($"cannot open {LogText.Printable(url)}: {Program} is not available ({ex.Message})");
            return false;
        }
    }
}
