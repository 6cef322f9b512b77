using System.Globalization;

namespace Furrow.Engine;

/// <summary>
/// The game's log: stderr, an optional file in the data directory, and an in-memory
/// list that tests read. Main thread only, like everything else in the engine.
/// </summary>
public static class Log
{
    private static readonly CurrentSlot<LogModule> s_module = new();

    private static LogModule S => s_module.Value;

    internal static void Use(LogModule? module) => s_module.Use(module);

    /// <summary>Everything logged since the last <see cref="Reset"/>.</summary>
    public static IReadOnlyList<LogEntry> Entries => S.Entries;

    /// <summary>When false, nothing is echoed to stderr (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get => S.EchoToConsole; set => S.EchoToConsole = value; }

    /// <summary>Keep at most this many entries in memory; older ones are dropped.</summary>
    public static int MaxEntries { get => S.MaxEntries; set => S.MaxEntries = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (S.Entries.Count >= MaxEntries)
            S.Entries.RemoveRange(0, S.Entries.Count / 2);
        S.Entries.Add(new LogEntry(level, message));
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
        if (S.File is not null)
        {
            try
            {
#pragma warning disable RS0030 // a log file line says when it was written
                S.File.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
                S.File.WriteLine(line);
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
            S.File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            S.File = null;
            Warning($"cannot write the log file {path}: {ex.Message}");
        }
    }

    public static void CloseFile()
    {
        S.File?.Dispose();
        S.File = null;
    }

    public static bool Contains(LogLevel level, string fragment)
    {
        foreach (LogEntry e in S.Entries)
        {
            if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public static int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in S.Entries)
        {
            if (e.Level == level)
                n++;
        }
        return n;
    }

    public static void Reset() => S.Entries.Clear();
}
