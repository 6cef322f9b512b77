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

    public Text()
    {
        RaycastTarget = false;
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
        if (string.IsNullOrEmpty(Content) || DrawColor.A <= 0f)
            return;
        float size = FontSize * scale;
        List<TextSpan> spans = RichText ? Engine.RichText.Parse(Content, DrawColor) : [new TextSpan(Content, DrawColor)];
        List<TextLine> lines = TextLayout.Layout(spans, size, r.Width, Wrap);
        float lh = TextMetrics.LineHeight(size) * LineSpacing;
        float total = lh * lines.Count;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - total) * 0.5f),
            _ => r.Bottom - total,
        };
        foreach (TextLine line in lines)
        {
            float x = col switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - line.Width) * 0.5f),
                _ => r.Right - line.Width,
            };
            foreach (TextSpan s in line.Spans)
            {
                float w = TextMetrics.Measure(s.Text, size);
                if (s.Color.A > 0f)
                    list.Add(new UiCommand(UiCommandKind.Text, new UiRect(x, y + ((lh - TextMetrics.LineHeight(size)) * 0.5f), w, TextMetrics.LineHeight(size)), s.Color, Text: s.Text, FontSize: size));
                x += w;
            }
            y += lh;
        }
    }
}
