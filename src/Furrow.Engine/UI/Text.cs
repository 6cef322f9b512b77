namespace Furrow.Engine;

/// <summary>A label: size in canvas units, alignment inside its rectangle, wrapping and colour tags.</summary>
public class Text : Graphic
{
    public string Content = "";
    public float FontSize = 36f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool RichText = true;
    public float LineSpacing = 1f;

    // The last layout, kept until something that shapes it changes: a steady label draws without parsing,
    // measuring or allocating.
    // Room for a message of several lines from the start: a label's first layout happens in play.
    private readonly List<Run> _runs = new(8);
    private readonly List<float> _lineWidths = new(8);
    private string? _laidContent;
    private float _laidSize = float.NaN, _laidWidth = float.NaN;
    private bool _laidWrap, _laidRich, _laidTagged;
    private Color _laidColor;
    private Func<string, float, float>? _laidMeasure;

    /// <summary>One single-colour piece of a laid-out line; an untagged piece takes the label's colour when drawn.</summary>
    private readonly record struct Run(int Line, float Width, string Text, Color Color, bool Plain);

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>
    /// Sets the content from characters (a formatted number, a prefix of a message): a text shown before
    /// is handed back as the same string, so a counter going over its values again allocates nothing.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (Content is not null && text.SequenceEqual(Content))
            return;
        Content = LabelStrings.Get(text);
    }

    /// <summary>The lines as laid out in the text's current rectangle (canvas units).</summary>
    public List<TextLine> Lines()
    {
        float width = RectTransform?.RectSize.X ?? 0f;
        List<TextSpan> spans = RichText ? Engine.RichText.Parse(Content, Color) : [new TextSpan(Content ?? "", Color)];
        return TextLayout.Layout(spans, FontSize, width, Wrap);
    }

    internal override void Emit(List<UiCommand> list, UiRect r, float scale)
    {
        Color color = DrawColor;
        if (string.IsNullOrEmpty(Content) || color.A <= 0f)
            return;
        float size = FontSize * scale;
        LayOut(size, r.Width, color);
        float lh = TextMetrics.LineHeight(size) * LineSpacing;
        float total = lh * _lineWidths.Count;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - total) * 0.5f),
            _ => r.Bottom - total,
        };
        // The same sums, in the same order, as a fresh layout: the pixels do not move.
        int next = 0;
        for (int li = 0; li < _lineWidths.Count; li++)
        {
            float lineWidth = _lineWidths[li];
            float x = col switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - lineWidth) * 0.5f),
                _ => r.Right - lineWidth,
            };
            for (; next < _runs.Count && _runs[next].Line == li; next++)
            {
                Run run = _runs[next];
                Color c = run.Plain ? color : run.Color;
                if (c.A > 0f)
                    list.Add(new UiCommand(UiCommandKind.Text, new UiRect(x, y + ((lh - TextMetrics.LineHeight(size)) * 0.5f), run.Width, TextMetrics.LineHeight(size)), c, Text: run.Text, FontSize: size));
                x += run.Width;
            }
            y += lh;
        }
    }

    /// <summary>
    /// Untagged text broken into lines as <see cref="TextLayout"/> does, in the same order of sums, but cut
    /// as ranges of the content: words and lines seen before come back as the same strings.
    /// </summary>
    private void LayOutPlain(string content, float size, float maxWidth, Color color, Func<string, float, float> measure)
    {
        float space = measure(" ", size);
        float lineWidth = 0f;
        int runStart = 0, runLength = 0;
        bool afterBreak = false, lineHasRun = false;
        int paraStart = 0;
        for (int p = 0; ; p++)
        {
            int paraEnd = content.IndexOf('\n', paraStart);
            if (paraEnd < 0)
                paraEnd = content.Length;
            if (p > 0)
            {
                EndPlainLine(content, size, color, measure, ref runStart, ref runLength, ref lineWidth, ref lineHasRun);
                afterBreak = true;
            }
            int i = paraStart;
            while (i < paraEnd)
            {
                int start = i;
                while (i < paraEnd && content[i] == ' ')
                    i++;
                int wordStart = i;
                while (i < paraEnd && content[i] != ' ')
                    i++;
                int spaces = wordStart - start;
                string word = Piece(content, wordStart, i - wordStart);
                float ww = measure(word, size);
                if (Wrap && maxWidth > 0 && (lineHasRun || runLength > 0) && lineWidth + (spaces * space) + ww > maxWidth + 0.01f)
                {
                    EndPlainLine(content, size, color, measure, ref runStart, ref runLength, ref lineWidth, ref lineHasRun);
                    spaces = 0;
                    start = wordStart;
                }
                if (spaces > 0)
                {
                    afterBreak = false;
                    if (runLength == 0)
                        runStart = start;
                    runLength += spaces;
                    lineWidth += measure(Spaces(spaces), size);
                }
                if (word.Length > 0)
                {
                    afterBreak = false;
                    if (runLength == 0)
                        runStart = wordStart;
                    runLength += word.Length;
                    lineWidth += measure(word, size);
                }
            }
            // The paragraph's run goes on the line; the next paragraph starts a new one.
            if (runLength > 0)
                lineHasRun = true;
            if (paraEnd >= content.Length)
                break;
            paraStart = paraEnd + 1;
        }
        if (lineHasRun || runLength > 0 || _lineWidths.Count == 0 || afterBreak)
            EndPlainLine(content, size, color, measure, ref runStart, ref runLength, ref lineWidth, ref lineHasRun);
    }

    private void EndPlainLine(string content, float size, Color color, Func<string, float, float> measure, ref int runStart, ref int runLength, ref float lineWidth, ref bool lineHasRun)
    {
        int line = _lineWidths.Count;
        if (runLength > 0)
        {
            // Trailing spaces take no room at the end of a line.
            int kept = runLength;
            while (kept > 0 && content[runStart + kept - 1] == ' ')
                kept--;
            if (kept != runLength)
            {
                string whole = Piece(content, runStart, runLength);
                string trimmed = Piece(content, runStart, kept);
                lineWidth -= measure(whole, size) - measure(trimmed, size);
            }
            if (kept > 0)
            {
                string run = Piece(content, runStart, kept);
                _runs.Add(new Run(line, measure(run, size), run, color, true));
            }
        }
        _lineWidths.Add(MathF.Max(0, lineWidth));
        runLength = 0;
        lineWidth = 0f;
        lineHasRun = false;
    }

    private static string Piece(string content, int start, int length) =>
        start == 0 && length == content.Length ? content : LabelStrings.Get(content.AsSpan(start, length));

    private static readonly string s_spaces = new(' ', 16);

    private static string Spaces(int n) => n <= s_spaces.Length ? LabelStrings.Get(s_spaces.AsSpan(0, n)) : new string(' ', n);

    /// <summary>Lays the text out again only when its content, size, width, wrapping, tags' colours or font changed.</summary>
    private void LayOut(float size, float width, Color color)
    {
        string content = Content;
        Func<string, float, float> measure = TextMetrics.Measure;
        // Without tags every piece has the label's own colour, so a fade or tint needs no new layout.
        bool tagged = RichText && content.Contains('<', StringComparison.Ordinal);
        if ((ReferenceEquals(content, _laidContent) || string.Equals(content, _laidContent, StringComparison.Ordinal))
            && size == _laidSize && width == _laidWidth && Wrap == _laidWrap && RichText == _laidRich
            && tagged == _laidTagged && (!tagged || color == _laidColor) && ReferenceEquals(measure, _laidMeasure))
            return;
        _laidContent = content;
        _laidSize = size;
        _laidWidth = width;
        _laidWrap = Wrap;
        _laidRich = RichText;
        _laidTagged = tagged;
        _laidColor = color;
        _laidMeasure = measure;
        _runs.Clear();
        _lineWidths.Clear();
        // One plain word (a counter, a clock): a single run of the whole content, the same widths as below.
        if (!tagged && content.AsSpan().IndexOfAny(' ', '\n', '\r') < 0)
        {
            float w = measure(content, size);
            _lineWidths.Add(MathF.Max(0, w));
            _runs.Add(new Run(0, w, content, color, true));
            return;
        }
        if (!tagged && !content.Contains('\r', StringComparison.Ordinal))
        {
            LayOutPlain(content, size, width, color, measure);
            return;
        }
        List<TextSpan> spans = tagged ? Engine.RichText.Parse(content, color) : [new TextSpan(content, color)];
        List<TextLine> lines = TextLayout.Layout(spans, size, width, Wrap);
        for (int li = 0; li < lines.Count; li++)
        {
            TextLine line = lines[li];
            _lineWidths.Add(line.Width);
            foreach (TextSpan s in line.Spans)
                _runs.Add(new Run(li, measure(s.Text, size), s.Text, s.Color, !tagged));
        }
    }
}
