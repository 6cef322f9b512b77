namespace Furrow.Engine.Services;

/// <summary>
/// Where the game keeps what outlives a run: preferences, analytics, the log.
/// </summary>
public static class DataDirectory
{
    /// <summary>
    /// The data directory, created if missing: <paramref name="overrideDir"/> when given, else
    /// $XDG_DATA_HOME/furrow when that is an absolute path, else ~/.local/share/furrow.
    /// </summary>
    /// <exception cref="IOException">The directory cannot be created or used; the message is
    /// meant for the player and names the path.</exception>
    public static string Resolve(string? overrideDir) =>
        Resolve(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, string? xdgDataHome, string? home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = overrideDir;
        }
        else if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            dir = Path.Combine(xdgDataHome, "furrow");
        }
        else if (!string.IsNullOrEmpty(home))
        {
            dir = Path.Combine(home, ".local", "share", "furrow");
        }
        else
        {
            throw new IOException(
                "cannot find a data directory: neither XDG_DATA_HOME nor HOME is set; pass one with --data-dir");
        }

        try
        {
            dir = Path.GetFullPath(dir);
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(dir);
            else
                Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot create the data directory '{dir}': {ex.Message}", ex);
        }
        return dir;
    }
}
