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

    /// <summary>The file whose exclusive lock marks a data directory as in use by one copy of the game.</summary>
    public const string LockFileName = "furrow.lock";

    private static readonly Dictionary<string, FileStream> s_held = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the data directory for this process until the result is disposed. Two copies on one
    /// directory would overwrite each other's progress, so a second one is refused.
    /// </summary>
    /// <exception cref="DataDirectoryInUseException">Another copy holds it.</exception>
    /// <remarks>A directory where the lock file cannot be made is used unlocked, with a warning.</remarks>
    public static IDisposable Lock(string directory)
    {
        string dir = Path.GetFullPath(directory);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows;
            // either way it ends with the process, so a crash leaves no stale lock behind.
            stream = new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            throw new DataDirectoryInUseException(dir, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A directory that cannot take a lock file may still take preferences (or fail
            // them with its own message): play on, unguarded, and say so.
            Log.Warning($"cannot lock the data directory '{dir}' ({ex.Message}); a second copy of the game started on it would not be stopped");
            return new Held(dir, null);
        }
        lock (s_held)
            s_held[dir] = stream;
        return new Held(dir, stream);
    }

    /// <summary>True while this process holds <paramref name="directory"/>'s lock.</summary>
    public static bool HoldsLock(string directory)
    {
        string dir = Path.GetFullPath(directory);
        lock (s_held)
            return s_held.ContainsKey(dir);
    }

    // EWOULDBLOCK from the advisory lock on Linux and macOS; a sharing or lock violation on Windows.
    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows() ? ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private sealed class Held(string dir, FileStream? stream) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released)
                return;
            _released = true;
            lock (s_held)
            {
                if (stream is not null && s_held.TryGetValue(dir, out FileStream? s) && ReferenceEquals(s, stream))
                    s_held.Remove(dir);
            }
            stream?.Dispose();
        }
    }
}

/// <summary>Another copy of the game holds the data directory.</summary>
public sealed class DataDirectoryInUseException(string directory, Exception inner)
    : IOException($"another copy of the game is using the data directory '{directory}'; close it first, or give this one its own with --data-dir", inner)
{
    public string DirectoryPath { get; } = directory;
}
