using System.Globalization;
using System.Text.Json;

namespace Furrow.Engine.Services;

/// <summary>
/// Progression events, kept in memory and appended as JSON lines to a local file. The file
/// is a convenience: if it cannot be written the game carries on, after one warning.
/// </summary>
public static class Analytics
{
    private static readonly CurrentSlot<ServicesModule> s_module = new();

    private static ServicesModule S => s_module.Value;

    internal static void Use(ServicesModule? module) => s_module.Use(module);

    public const string FileName = "analytics.jsonl";

    public static IReadOnlyList<ProgressionEvent> Events => S.Events;

    public static string? FilePath => S.FilePath;

    /// <summary>Append events to this file from now on; null keeps them in memory only.</summary>
    public static void Use(string? filePath)
    {
        S.FilePath = string.IsNullOrEmpty(filePath) ? null : Path.GetFullPath(filePath);
        S.Warned = false;
        S.CheckedTail = false;
    }

    public static void Progression(ProgressionStatus status, string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        S.Events.Add(new ProgressionEvent(status, eventName));
        if (S.FilePath is not null)
#pragma warning disable RS0030 // an analytics line records when it happened
            Append(S.FilePath, FormatLine(status, eventName, DateTime.UtcNow));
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
            if (!S.CheckedTail)
            {
                // A crash in an earlier run may have cut a line short; start on a fresh line
                // so that one bad line does not spoil the next.
                S.CheckedTail = true;
                if (stream.Length > 0 && LastByte(path) != (byte)'\n')
                    stream.WriteByte((byte)'\n');
            }
            // One write per line, so an appended line is never interleaved.
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!S.Warned)
            {
                S.Warned = true;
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
