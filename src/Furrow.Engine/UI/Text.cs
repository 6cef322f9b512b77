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
    private readonly List<Run> _runs = [];
    private readonly List<float> _lineWidths = [];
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
