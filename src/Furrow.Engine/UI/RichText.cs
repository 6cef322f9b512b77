/*
 * Turns tagged text into a flat list of coloured spans in reading order, and can also give the
 * text back without its tags. Parse scans once, gathering characters in a buffer; TryTag decides
 * whether a bracketed piece is a tag, and Flush closes the gathered run as a span. A stack holds
 * the enclosing colours, so a closing tag can return to the one before it. All state is local to
 * the call.
 */
namespace Furrow.Engine;

/// <summary>
/// Reads colour tags: &lt;color=#RRGGBB&gt; or #RRGGBBAA or a few names, closed by
/// &lt;/color&gt;, nested. &lt;b&gt; and &lt;i&gt; are dropped (one font); anything else stays as text.
/// </summary>
public static class RichText
{
    public static List<TextSpan> Parse(string text, Color baseColor)
    {
        var spans = new List<TextSpan>();
        var stack = new Stack<Color>();
        Color current = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        // Null is read as empty text and gives an empty list.
        text ??= "";
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // With no closing bracket, the '<' falls through and is kept as an ordinary
                // character.
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, current, out Color? push, out bool pop, out bool drop))
                    {
                        // Must run before the colour changes, or the text already gathered would
                        // take the new one.
                        Flush(spans, sb, current);
                        if (push is { } p)
                        {
                            stack.Push(current);
                            current = p;
                        }
                        else if (pop && stack.Count > 0)
                        {
                            // A closing tag with nothing open doesn't get here, but is still
                            // removed from the text.
                            current = stack.Pop();
                        }
                        _ = drop;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush(spans, sb, current);
        return spans;
    }

    /// <summary>The text without any tags this parser understands.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (TextSpan s in Parse(text, Color.White))
            sb.Append(s.Text);
        return sb.ToString();
    }

    private static void Flush(List<TextSpan> spans, System.Text.StringBuilder sb, Color c)
    {
        if (sb.Length == 0)
            return;
        spans.Add(new TextSpan(sb.ToString(), c));
        sb.Clear();
    }

    private static bool TryTag(string tag, Color current, out Color? push, out bool pop, out bool drop)
    {
        push = null;
        pop = false;
        drop = false;
        if (tag == "/color")
        {
            pop = true;
            return true;
        }
        if (tag is "b" or "/b" or "i" or "/i")
        {
            drop = true;
            return true;
        }
        // Alpha multiplies through nesting: a colour of alpha 0.5 inside text of alpha 0.5 gives
        // 0.25, and an opaque colour inside that stays at 0.25.
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            string v = tag[6..].Trim('"', '\'');
            Color? c = v switch
            {
                "white" => Color.White,
                "black" => Color.Black,
                "red" => Color.Red,
                "green" => Color.Green,
                "blue" => Color.Blue,
                "yellow" => Color.Yellow,
                "grey" or "gray" => Color.Gray,
                _ => Color.TryParseHex(v, out Color parsed) ? parsed : null,
            };
            // Refusing the tag makes Parse keep its characters as visible text.
            if (c is null)
                return false;
            // The tag's colour keeps the text's own transparency.
            push = c.Value with { A = c.Value.A * current.A };
            return true;
        }
        return false;
    }
}
