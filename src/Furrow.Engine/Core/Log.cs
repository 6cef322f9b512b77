using System.Globalization;

namespace Furrow.Engine;

/// <summary>
/// The game's log: stderr, an optional file in the data directory, and an in-memory
/// list that tests read. Main thread only, like everything else in the engine.
/// </summary>
public static class Log
{
    private static readonly List<LogEntry> s_entries = [];
    private static StreamWriter? s_file;

    /// <summary>Everything logged since the last <see cref="Reset"/>.</summary>
    public static IReadOnlyList<LogEntry> Entries => s_entries;

    /// <summary>When false, nothing is echoed to stderr (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Keep at most this many entries in memory; older ones are dropped.</summary>
    public static int MaxEntries { get; set; } = 10_000;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (s_entries.Count >= MaxEntries)
            s_entries.RemoveRange(0, s_entries.Count / 2);
        s_entries.Add(new LogEntry(level, message));
        string line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        if (EchoToConsole)
#pragma warning disable RS0030 // the log's own echo to stderr
            Console.Error.WriteLine(line);
#pragma warning restore RS0030
        if (s_file is not null)
        {
            try
            {
#pragma warning disable RS0030 // a log file line says when it was written
                s_file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
                s_file.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
                CloseFile();
            }
        }
    }

    /// <summary>Also append every line to this file (the data directory's log).</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_file = null;
            Warning($"cannot write the log file {path}: {ex.Message}");
        }
    }

    public static void CloseFile()
    {
        s_file?.Dispose();
        s_file = null;
    }

    public static bool Contains(LogLevel level, string fragment)
    {
        foreach (LogEntry e in s_entries)
        {
            if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public static int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in s_entries)
        {
            if (e.Level == level)
                n++;
        }
        return n;
    }

    public static void Reset() => s_entries.Clear();
}
