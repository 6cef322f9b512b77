/*
 * Checks that a Text component which keeps its layout still puts the right draw commands into the
 * frame. Label hangs a 300 by 200 text under the fixture's canvas, the test changes it, and
 * RenderWorld.BuildFrame yields the commands to inspect. The expected result comes either from a
 * second label built from scratch or from TextLayout.Layout run directly on the same text. Some
 * tests replace the static TextMetrics.Measure, which the drawing and the expected values both go
 * through, so it has to be set before the frame is built.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>A label keeps its layout between frames: every change must still show, exactly as a fresh label would draw it.</summary>
[Collection("Engine statics")]
public sealed class TextRedrawTests
{
    /// <summary>
    /// These names are matched by the switch in the test below. A name without an arm of its own,
    /// as "measure" is, lands in the default arm and swaps the measuring function, so a misspelt
    /// entry would run as that case.
    /// </summary>
    public static TheoryData<string> Changes => ["content", "same text, new string", "fade", "tagged colour", "width", "size", "wrap", "rich off", "measure"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_label_draws_what_a_fresh_one_would(string change)
    {
        using var ui = new UiFixture();
        Text kept = Label(ui, "Kept");
        // The two markup cases need a colour tag in the text: one checks a new base colour beside
        // a tagged run, the other shows the tag handled with RichText off.
        kept.Content = change is "tagged colour" or "rich off" ? "Coins <color=#FF0000>12</color> left over here" : "Drive the truck up the farm road to the bay";
        List<UiCommand> before = [.. RenderWorld.BuildFrame().Ui];
        Assert.NotEmpty(before);

        Action<Text> apply = change switch
        {
            "content" => t => t.Content = "Loaded! Take the crates to the market gate",
            "same text, new string" => t => t.Content = new string(t.Content.AsSpan()),
            "fade" => t => t.Color = t.Color.WithAlpha(0.4f),
            "tagged colour" => t => t.Color = new Color(0.2f, 0.4f, 0.9f, 0.5f),
            "width" => t => t.RectTransform!.SizeDelta = new Vector2(90, 200),
            "size" => t => t.FontSize = 20f,
            "wrap" => t => t.Wrap = false,
            "rich off" => t => t.RichText = false,
            _ => _ => TextMetrics.Measure = static (s, size) => s.Length * size * 0.7f,
        };
        apply(kept);
        List<UiCommand> after = [.. RenderWorld.BuildFrame().Ui];
        // An equal string in a new object may draw the same commands, so only the other changes
        // must differ from the earlier frame. The comparison at the end still covers this case.
        if (change != "same text, new string")
            Assert.NotEqual(before, after);

        // A fresh label in the same state, drawn alone.
        kept.GameObject.SetActive(false);
        // The kept label is inactive by now, so the next frame holds the fresh label's commands
        // alone. State that a change touches must be copied here, or the two would differ for the
        // wrong reason.
        Text fresh = Label(ui, "Fresh");
        fresh.Content = kept.Content;
        fresh.Color = kept.Color;
        fresh.FontSize = kept.FontSize;
        fresh.Wrap = kept.Wrap;
        fresh.RichText = kept.RichText;
        fresh.RectTransform!.SizeDelta = kept.RectTransform!.SizeDelta;
        Assert.Equal(RenderWorld.BuildFrame().Ui, after);
    }

    /// <summary>
    /// The constant 0.37 in the measure exposes a split word. At size 30, "04:59" measures 91.87
    /// whole, but pieces of two and three characters give 36.97 + 55.27 = 92.24.
    /// </summary>
    [Theory]
    [InlineData("04:59", true, TextAnchor.MiddleCenter)]
    [InlineData("1,234", true, TextAnchor.UpperRight)]
    [InlineData("<b>", false, TextAnchor.LowerLeft)]
    [InlineData("Harvest-time!", true, TextAnchor.MiddleRight)]
    public void A_single_word_draws_as_the_full_layout_measures_it(string word, bool rich, TextAnchor alignment)
    {
        using var ui = new UiFixture();
        // Pieces measured apart would sum differently from the whole: a word must still be one piece.
        TextMetrics.Measure = static (s, size) => (s.Length * size * 0.61f) + 0.37f;
        Text t = Label(ui, "Word");
        t.RichText = rich;
        t.Alignment = alignment;
        t.SetContent(word);
        UiCommand text = Assert.Single(RenderWorld.BuildFrame().Ui, c => c.Kind == UiCommandKind.Text);

        // The layout runs at the font size found in the draw command, and a width of 1e6 keeps the
        // word from wrapping.
        TextLine line = Assert.Single(TextLayout.Layout([new TextSpan(word, t.Color)], text.FontSize, 1e6f, t.Wrap));
        TextSpan span = Assert.Single(line.Spans);
        Assert.Equal(span.Text, text.Text);
        // The run's width, and the line's width it is aligned by, are those of the full layout.
        Assert.Equal(TextMetrics.Measure(span.Text, text.FontSize), text.Rect.Width);
        Assert.Equal(line.Width, text.Rect.Width);
    }

    [Theory]
    [InlineData("Drive the truck up the farm road to the bay and back again", true)]
    [InlineData("Drive the truck up the farm road to the bay and back again", false)]
    [InlineData("  lead   spaces and trailing   ", true)]
    [InlineData("one\n\ntwo lines\n", true)]
    [InlineData("\n", true)]
    [InlineData("wrapped      then                    long gaps           here and there", true)]
    [InlineData("Averyveryverylongwordthatcannotfitonitsownlineatall and more", true)]
    public void Plain_text_breaks_as_the_full_layout_does(string content, bool wrap)
    {
        using var ui = new UiFixture();
        TextMetrics.Measure = static (s, size) => (s.Length * size * 0.61f) + 0.37f;
        Text t = Label(ui, "Plain");
        t.Wrap = wrap;
        t.Content = content;
        List<UiCommand> drawn = [.. RenderWorld.BuildFrame().Ui.Where(c => c.Kind == UiCommandKind.Text)];

        // Text such as a lone line break may draw no run. The label's own size then stands in,
        // which makes the scale below 1.
        float size = drawn.Count > 0 ? drawn[0].FontSize : t.FontSize;
        // Brings the label's width to the scale of the drawn font: if size 30 were drawn at 45, a
        // width of 300 would become 450.
        float width = t.RectTransform!.RectSize.X * (size / t.FontSize);
        List<TextLine> lines = TextLayout.Layout([new TextSpan(content, t.Color)], size, width, wrap);
        List<(string, float)> expected = [.. lines.SelectMany(l => l.Spans).Select(s => (s.Text, TextMetrics.Measure(s.Text, size)))];
        Assert.Equal(expected, drawn.Select(c => (c.Text!, c.Rect.Width)));
        // Lines are centred by their widths: equal widths put each run where the full layout would.
        float mid = drawn.Count > 0 ? drawn[0].Rect.X + (lines.First(l => l.Spans.Count > 0).Width * 0.5f) : 0f;
        int k = 0;
        foreach (TextLine line in lines)
        {
            foreach (TextSpan _ in line.Spans)
                Assert.Equal(mid, drawn[k++].Rect.X + (line.Width * 0.5f), 3);
        }
    }

    [Fact]
    public void Content_set_from_characters_reads_back_and_reuses_the_string_it_showed()
    {
        using var ui = new UiFixture();
        Text t = Label(ui, "Counter");
        string message = "Plough the field";
        // The slice covers five characters, "Ploug", and is no string itself, so the label has to
        // produce one for Content.
        t.SetContent(message.AsSpan(0, 5));
        Assert.Equal("Ploug", t.Content);
        string first = t.Content;
        t.SetContent("12");
        Assert.Equal("12", t.Content);
        t.SetContent(message.AsSpan(0, 5));
        // Same compares references: showing "12" in between must not cost a second string for
        // "Ploug".
        Assert.Same(first, t.Content);
        t.SetContent([]);
        Assert.Equal("", t.Content);
        Assert.DoesNotContain(RenderWorld.BuildFrame().Ui, c => c.Kind == UiCommandKind.Text);
    }

    /// <summary>
    /// The box is wide enough that narrowing it to 90, or turning wrap off, changes how the sample
    /// sentence breaks at size 30.
    /// </summary>
    private static Text Label(UiFixture ui, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
        Text t = go.AddComponent<Text>();
        t.FontSize = 30f;
        return t;
    }
}
