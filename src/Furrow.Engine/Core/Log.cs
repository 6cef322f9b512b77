using System.Globalization;
using Furrow.Engine.Services;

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
        ArgumentNullException.ThrowIfNull(message);
        if (S.Entries.Count >= MaxEntries)
            S.Entries.RemoveRange(0, S.Entries.Count / 2);
        S.Entries.Add(new LogEntry(level, message));
        // Messages quote content and player input: what reaches a terminal or the UTF-8 file is escaped.
        string text = LogText.Line(message);
        string line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (EchoToConsole)
            Echo(line);
        if (S.File is { } file)
        {
            try
            {
#pragma warning disable RS0030 // a log file line says when it was written
                file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
                file.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A full disk must not take the game down with it: drop the file, keep playing.
                DropFile();
                const string note = "the log file cannot be written; logging to the terminal only";
                S.Entries.Add(new LogEntry(LogLevel.Warning, $"{note} ({ex.Message})"));
                if (EchoToConsole)
                    Echo($"warning: {note} ({LogText.Line(ex.Message)})");
            }
        }
    }

    private static void Echo(string line)
    {
        try
        {
#pragma warning disable RS0030 // the log's own echo to stderr
            Console.Error.WriteLine(line);
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            // A closed terminal is no reason to stop.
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            S.File = null;
            Warning($"cannot write the log file {path}: {ex.Message}");
        }
    }

    public static void CloseFile() => DropFile();

    // Closing flushes what a failed write left in the buffer, which fails the same way.
    private static void DropFile()
    {
        StreamWriter? file = S.File;
        S.File = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nothing more can reach that file.
        }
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
