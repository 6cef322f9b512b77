/*
 * Checks rich text in two stages: RichText turns markup into coloured spans, or strips it to plain
 * text, and TextLayout breaks those spans into lines. A colour must survive both stages, even
 * where a line break falls inside a tag. The expected widths rest on the fixed character width
 * used without a display.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void Colour_tags_split_the_text_and_restore_the_outer_colour()
    {
        // Closing the inner tag must bring back red, not the base colour, so the parser has to
        // remember the enclosing colours.
        List<TextSpan> spans = RichText.Parse("Coins: <color=#FF0000>12 <color=#00FF00>new</color> ok</color> left", Base);
        Assert.Equal(
            [
                new TextSpan("Coins: ", Base),
                new TextSpan("12 ", Color.Red),
                new TextSpan("new", Color.Green),
                new TextSpan(" ok", Color.Red),
                new TextSpan(" left", Base),
            ],
            spans);
    }

    /// <summary>
    /// Bold and italic tags are removed without effect, while a size tag is unknown and stays
    /// visible as text. An unclosed colour tag is still taken out.
    /// </summary>
    [Theory]
    [InlineData("a <color=#GGGGGG>b</color>", "a <color=#GGGGGG>b")]   // a bad colour stays as text; the stray close is dropped
    [InlineData("x < y and y > z", "x < y and y > z")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>")]
    [InlineData("open <color=#112233>never closed", "open never closed")]
    public void Only_known_tags_are_taken_out(string text, string plain) => Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void Alpha_in_a_tag_multiplies_the_texts_own()
    {
        List<TextSpan> spans = RichText.Parse("<color=#FFFFFF80>half</color>", Color.White.WithAlpha(0.5f));
        // Hex 80 is 128 of 255, and multiplied by the text's own 0.5 it gives about 0.251.
        Assert.Equal(0.5f * (128f / 255f), Assert.Single(spans).Color.A, 4);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_span_colours()
    {
        // Headless measure: half the font size per character, so size 10 gives 5 units a character.
        List<TextSpan> spans = RichText.Parse("one <color=#FF0000>two three</color> four", Color.White);
        // "one two" is 7 characters, or 35 units; adding " three" would make 65, over the limit of
        // 50. "three four" is exactly 50 and still fits.
        List<TextLine> lines = TextLayout.Layout(spans, 10f, 50f, wrap: true);
        Assert.Equal(["one two", "three four"], lines.Select(l => string.Concat(l.Spans.Select(s => s.Text))));
        // The space at the break is not counted, or the width would be 40.
        Assert.Equal(35f, lines[0].Width);
        Assert.Equal(Color.Red, lines[0].Spans[1].Color);
        Assert.Equal([Color.Red, Color.White], lines[1].Spans.Select(s => s.Color));
        // The same text is 18 characters, 90 units, and must stay on one line when wrapping is
        // off.
        Assert.Single(TextLayout.Layout(spans, 10f, 50f, wrap: false));
    }

    [Fact]
    public void Explicit_line_breaks_make_lines_even_without_wrapping()
    {
        // The final newline opens an empty third line, and the width of 0 has no effect because
        // wrapping is off.
        List<TextLine> lines = TextLayout.Layout([new TextSpan("a\nbb\n", Color.White)], 10f, 0f, wrap: false);
        Assert.Equal(["a", "bb", ""], lines.Select(l => string.Concat(l.Spans.Select(s => s.Text))));
    }
}
