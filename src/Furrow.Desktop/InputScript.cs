using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// Timed input for tests, one event per line: "FRAME move X Y", "FRAME down", "FRAME up"
/// (left button at the pointer), "FRAME key NAME down|up", "FRAME axis Horizontal|Vertical VALUE"
/// (a stick held at -1..1), "FRAME screenshot PATH", "FRAME place OBJECT X Y Z HEADING" (sets a scene
/// object down there, as a level start does), "FRAME quit". Coordinates are window pixels; '#' starts a comment.
/// </summary>
internal sealed class InputScript
{
    private readonly List<ScriptEvent> _events;
    private int _next;

    private InputScript(List<ScriptEvent> events)
    {
        _events = events;
    }

    /// <summary>Longer lines are not ours (a binary or a device); the script's real lines are short.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>An hour of play at one event a frame, with room to spare; past this the file never ends.</summary>
    public const int MaxLines = 1_000_000;

    public static InputScript Load(string path)
    {
        var list = new List<ScriptEvent>();
        int lineNo = 0;
        using var reader = new StreamReader(path, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false));
        var buffer = new char[MaxLineChars + 1];
        while (true)
        {
            string? raw = ReadLine(reader, buffer, path, lineNo + 1);
            if (raw is null)
                break;
            lineNo++;
            if (lineNo > MaxLines)
                throw new FormatException($"{path}:{lineNo}: the script has more than {MaxLines} lines");
            foreach (char c in raw)
            {
                if (char.IsControl(c) && c != '\t')
                    throw new FormatException($"{path}:{lineNo}: a line holds a control character (U+{(int)c:X4})");
            }
            string line = raw;
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            string[] p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (p.Length == 0)
                continue;
            FormatException Bad(string why) => new($"{path}:{lineNo}: {why}");
            if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw Bad("a line starts with a frame number");
            ScriptEvent e = p.Length > 1 ? p[1] switch
            {
                "move" when p.Length == 4 && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    => new ScriptEvent(frame, "move", new Vector2(x, y), KeyCode.None, false, null),
                "down" or "up" when p.Length == 2 => new ScriptEvent(frame, "button", default, KeyCode.Mouse0, p[1] == "down", null),
                "key" when p.Length == 4 && Enum.TryParse(p[2], out KeyCode k) && p[3] is "down" or "up"
                    => new ScriptEvent(frame, "key", default, k, p[3] == "down", null),
                "axis" when p.Length == 4 && p[2] is "Horizontal" or "Vertical"
                    && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float a) && a is >= -1f and <= 1f
                    => new ScriptEvent(frame, "axis", new Vector2(a, 0f), KeyCode.None, false, p[2]),
                "screenshot" when p.Length == 3 => new ScriptEvent(frame, "screenshot", default, KeyCode.None, false, ScreenshotPath(p[2], Bad)),
                "quit" when p.Length == 2 => new ScriptEvent(frame, "quit", default, KeyCode.None, false, null),
                "place" when p.Length == 7 && Numbers(p[3..]) is { } v
                    => new ScriptEvent(frame, "place", default, KeyCode.None, false, p[2]) { Place = v },
                _ => throw Bad($"cannot read '{line.Trim()}'"),
            } : throw Bad("missing action");
            list.Add(e);
        }
        static float[]? Numbers(string[] parts)
        {
            var v = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                    return null;
            }
            return v;
        }

        // Stable: events of one frame keep their file order (a stick set twice in a frame ends on the last value).
        return new InputScript([.. list.OrderBy(static e => e.Frame)]);
    }

    private static string ScreenshotPath(string given, Func<string, FormatException> bad)
    {
        try
        {
            return Path.GetFullPath(given);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw bad($"'{given}' is not a usable path ({ex.Message})");
        }
    }

    // One line of at most MaxLineChars, without its line break; null at the end of the file.
    private static string? ReadLine(StreamReader reader, char[] buffer, string path, int lineNo)
    {
        int n = 0;
        while (true)
        {
            int c = reader.Read();
            if (c < 0)
                return n == 0 ? null : new string(buffer, 0, n);
            if (c == '\n')
                return new string(buffer, 0, n > 0 && buffer[n - 1] == '\r' ? n - 1 : n);
            if (n == MaxLineChars)
                throw new FormatException($"{path}:{lineNo}: a line is longer than {MaxLineChars} characters");
            buffer[n++] = (char)c;
        }
    }

    /// <summary>Events due at this frame, in file order.</summary>
    public IEnumerable<ScriptEvent> Due(int frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
            yield return _events[_next++];
    }
}
