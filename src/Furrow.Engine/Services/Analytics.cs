using System.Globalization;
using System.Text.Json;

namespace Furrow.Engine.Services;

/// <summary>
/// Progression events, kept in memory and appended as JSON lines to a local file. The file
/// is a convenience: if it cannot be written the game carries on, after one warning.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly List<ProgressionEvent> s_events = [];
    private static string? s_filePath;
    private static bool s_warned;
    private static bool s_checkedTail;

    public static IReadOnlyList<ProgressionEvent> Events => s_events;

    public static string? FilePath => s_filePath;

    /// <summary>Append events to this file from now on; null keeps them in memory only.</summary>
    public static void Use(string? filePath)
    {
        s_filePath = string.IsNullOrEmpty(filePath) ? null : Path.GetFullPath(filePath);
        s_warned = false;
        s_checkedTail = false;
    }

    /// <summary>Forget the events and the file.</summary>
    public static void Reset()
    {
        s_events.Clear();
        Use(null);
    }

    public static void Progression(ProgressionStatus status, string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        s_events.Add(new ProgressionEvent(status, eventName));
        if (s_filePath is not null)
#pragma warning disable RS0030 // an analytics line records when it happened
            Append(s_filePath, FormatLine(status, eventName, DateTime.UtcNow));
#pragma warning restore RS0030
    }

    internal static byte[] FormatLine(ProgressionStatus status, string eventName, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("status", StatusName(status));
            writer.WriteString("event", eventName);
            writer.WriteString("utc", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)status).ToString(CultureInfo.InvariantCulture),
    };

    private static void Append(string path, byte[] line)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (!s_checkedTail)
            {
                // A crash in an earlier run may have cut a line short; start on a fresh line
                // so that one bad line does not spoil the next.
                s_checkedTail = true;
                if (stream.Length > 0 && LastByte(path) != (byte)'\n')
                    stream.WriteByte((byte)'\n');
            }
            // One write per line, so an appended line is never interleaved.
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!s_warned)
            {
                s_warned = true;
                Log.Warning($"cannot write analytics to '{path}': {ex.Message}; events are kept in memory only");
            }
        }
    }

    private static int LastByte(string path)
    {
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (reader.Length == 0)
            return -1;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte();
    }
}
