namespace Furrow.Engine;

/// <summary>Breaks coloured spans into lines that fit a width, at spaces and at explicit line breaks.</summary>
public static class TextLayout
{
    public static List<TextLine> Layout(List<TextSpan> spans, float fontSize, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(spans);
        var lines = new List<TextLine>();
        var line = new List<TextSpan>();
        float width = 0f;
        bool afterBreak = false;
        float space = TextMetrics.Measure(" ", fontSize);

        void EndLine()
        {
            // Trailing spaces take no room at the end of a wrapped line.
            if (line.Count > 0)
            {
                TextSpan last = line[^1];
                string trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length != last.Text.Length)
                {
                    width -= TextMetrics.Measure(last.Text, fontSize) - TextMetrics.Measure(trimmed, fontSize);
                    if (trimmed.Length == 0)
                        line.RemoveAt(line.Count - 1);
                    else
                        line[^1] = last with { Text = trimmed };
                }
            }
            lines.Add(new TextLine(line, MathF.Max(0, width)));
            line = [];
            width = 0f;
        }

        void Append(string text, Color c)
        {
            if (text.Length == 0)
                return;
            afterBreak = false;
            if (line.Count > 0 && line[^1].Color == c)
                line[^1] = line[^1] with { Text = line[^1].Text + text };
            else
                line.Add(new TextSpan(text, c));
            width += TextMetrics.Measure(text, fontSize);
        }

        foreach (TextSpan span in spans)
        {
            string[] paragraphs = span.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0)
                {
                    EndLine();
                    afterBreak = true;
                }
                string para = paragraphs[p];
                int i = 0;
                while (i < para.Length)
                {
                    // A word with the spaces before it.
                    int start = i;
                    while (i < para.Length && para[i] == ' ')
                        i++;
                    int wordStart = i;
                    while (i < para.Length && para[i] != ' ')
                        i++;
                    string spaces = para[start..wordStart];
                    string word = para[wordStart..i];
                    float ww = TextMetrics.Measure(word, fontSize);
                    if (wrap && maxWidth > 0 && line.Count > 0 && width + (spaces.Length * space) + ww > maxWidth + 0.01f)
                    {
                        EndLine();
                        spaces = "";
                    }
                    Append(spaces, span.Color);
                    Append(word, span.Color);
                }
            }
        }
        if (line.Count > 0 || lines.Count == 0 || afterBreak)
            EndLine();
        return lines;
    }
}
