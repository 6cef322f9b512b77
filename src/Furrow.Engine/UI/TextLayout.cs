namespace Furrow.Engine;

/// <summary>Breaks coloured spans into lines that fit a width, at spaces and at explicit line breaks.</summary>
public static class TextLayout
{
    // Runs of spaces are measured often and are always the same few strings.
    private static readonly string[] s_spaces = [.. Enumerable.Range(0, 17).Select(n => new string(' ', n))];

    public static List<TextLine> Layout(List<TextSpan> spans, float fontSize, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(spans);
        var state = new LineState(fontSize);
        float space = TextMetrics.Measure(" ", fontSize);

        foreach (TextSpan span in spans)
        {
            string text = span.Text.Contains('\r', StringComparison.Ordinal) ? span.Text.Replace("\r\n", "\n", StringComparison.Ordinal) : span.Text;
            int paraStart = 0;
            for (int p = 0; ; p++)
            {
                int paraEnd = text.IndexOf('\n', paraStart);
                if (paraEnd < 0)
                    paraEnd = text.Length;
                if (p > 0)
                {
                    state.EndLine();
                    state.AfterBreak = true;
                }
                state.Open(text, span.Color);
                int i = paraStart;
                while (i < paraEnd)
                {
                    // A word with the spaces before it.
                    int start = i;
                    while (i < paraEnd && text[i] == ' ')
                        i++;
                    int wordStart = i;
                    while (i < paraEnd && text[i] != ' ')
                        i++;
                    int spaces = wordStart - start;
                    string word = text.Substring(wordStart, i - wordStart);
                    float ww = TextMetrics.Measure(word, fontSize);
                    if (wrap && maxWidth > 0 && state.Line.Count + (state.RunLength > 0 ? 1 : 0) > 0 && state.Width + (spaces * space) + ww > maxWidth + 0.01f)
                    {
                        state.EndLine();
                        spaces = 0;
                        start = wordStart;
                    }
                    state.Append(start, spaces, Spaces(spaces), fontSize);
                    state.Append(wordStart, word.Length, word, fontSize);
                }
                state.Close();
                if (paraEnd >= text.Length)
                    break;
                paraStart = paraEnd + 1;
            }
        }
        if (state.Line.Count > 0 || state.Lines.Count == 0 || state.AfterBreak)
            state.EndLine();
        return state.Lines;
    }

    private static string Spaces(int n) => n < s_spaces.Length ? s_spaces[n] : new string(' ', n);

    /// <summary>
    /// The line being filled. Pieces of one span's paragraph follow each other in its text, so they
    /// are kept as one run (start and length) and cut out once, not joined piece by piece.
    /// </summary>
    private sealed class LineState(float fontSize)
    {
        public readonly List<TextLine> Lines = [];
        public List<TextSpan> Line = [];
        public float Width;
        public bool AfterBreak;
        private string _text = "";
        private Color _color;
        private int _runStart;
        public int RunLength;

        public void Open(string text, Color color)
        {
            _text = text;
            _color = color;
            RunLength = 0;
        }

        public void Append(int start, int length, string piece, float size)
        {
            if (length == 0)
                return;
            AfterBreak = false;
            if (RunLength == 0)
                _runStart = start;
            RunLength += length;
            Width += TextMetrics.Measure(piece, size);
        }

        /// <summary>Puts the open run on the line, joining a piece of the same colour before it.</summary>
        public void Close()
        {
            if (RunLength == 0)
                return;
            string run = _runStart == 0 && RunLength == _text.Length ? _text : _text.Substring(_runStart, RunLength);
            RunLength = 0;
            if (Line.Count > 0 && Line[^1].Color == _color)
                Line[^1] = Line[^1] with { Text = Line[^1].Text + run };
            else
                Line.Add(new TextSpan(run, _color));
        }

        public void EndLine()
        {
            Close();
            // Trailing spaces take no room at the end of a wrapped line.
            if (Line.Count > 0)
            {
                TextSpan last = Line[^1];
                string trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length != last.Text.Length)
                {
                    Width -= TextMetrics.Measure(last.Text, fontSize) - TextMetrics.Measure(trimmed, fontSize);
                    if (trimmed.Length == 0)
                        Line.RemoveAt(Line.Count - 1);
                    else
                        Line[^1] = last with { Text = trimmed };
                }
            }
            Lines.Add(new TextLine(Line, MathF.Max(0, Width)));
            Line = [];
            Width = 0f;
        }
    }
}
