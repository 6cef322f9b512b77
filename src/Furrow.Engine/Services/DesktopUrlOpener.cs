using System.ComponentModel;
using System.Diagnostics;

namespace Furrow.Engine.Services;

/// <summary>
/// Hands an already checked address to the desktop's opener. The address is one argument
/// of xdg-open, started directly by its absolute path: no shell ever sees it, and no program
/// of that name in the working directory (the data directory) is ever run.
/// </summary>
public static class DesktopUrlOpener
{
    /// <summary>The opener's name, looked up on PATH; tests point it somewhere else.</summary>
    internal static string Program { get; set; } = "xdg-open";

    public static bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string? program = Resolve(Program, Environment.GetEnvironmentVariable("PATH"));
        if (program is null)
        {
            Log.Warning($"cannot open {LogText.Printable(url)}: {Program} is not on the system's PATH");
            return false;
        }
        var start = new ProcessStartInfo(program)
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
            Log.Warning($"cannot open {LogText.Printable(url)}: {program} is not available ({ex.Message})");
            return false;
        }
    }

    /// <summary>
    /// The absolute path of <paramref name="name"/> from the absolute directories of
    /// <paramref name="pathVariable"/> only: an empty or relative entry would mean the working
    /// directory. An absolute <paramref name="name"/> is taken as it is. Null when not found.
    /// </summary>
    internal static string? Resolve(string name, string? pathVariable)
    {
        if (Path.IsPathFullyQualified(name))
            return File.Exists(name) ? name : null;
        if (name.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) || name.Contains(Path.AltDirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        foreach (string dir in (pathVariable ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir))
                continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
