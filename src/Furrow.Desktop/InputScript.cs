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

    public static InputScript Load(string path)
    {
        var list = new List<ScriptEvent>();
        int lineNo = 0;
        foreach (string raw in File.ReadLines(path))
        {
            lineNo++;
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
                "screenshot" when p.Length == 3 => new ScriptEvent(frame, "screenshot", default, KeyCode.None, false, Path.GetFullPath(p[2])),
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

    /// <summary>Events due at this frame, in file order.</summary>
    public IEnumerable<ScriptEvent> Due(int frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
            yield return _events[_next++];
    }
}
