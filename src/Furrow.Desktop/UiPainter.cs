using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Furrow.Desktop.RlConvert;

namespace Furrow.Desktop;

/// <summary>
/// Draws the engine's UI commands in screen space with the game's font: shapes and glyphs go into one
/// <see cref="UiBatch"/> (shapes coloured from a white texel of the font's texture, so text and shapes
/// share draws), laid out as raylib's immediate-mode calls lay them out, so the pixels are theirs.
/// FURROW_UI_IMMEDIATE=1 draws through those calls instead (<see cref="UiImmediatePainter"/>), for comparison.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>Extra space between letters as a share of the font size.</summary>
    private const float Spacing = 0.02f;

    /// <summary>Extra height a line break adds to the font size, as raylib's text drawing has it.</summary>
    private const float LineSpacing = 2f;

    private readonly Stack<UiRect> _clips = new();
    private Font _font;
    private readonly bool _ownFont;
    // Each glyph's width at the font's own size, by code point, as raylib measures it; '?' stands in for the missing.
    private readonly Dictionary<int, float> _advance = [];
    private float _fallbackAdvance;

    /// <summary>A glyph's placement at the font's own size and its corners on the font texture, padding included.</summary>
    private readonly record struct Glyph(float OffsetX, float OffsetY, float Width, float Height, int AdvanceX, float U0, float V0, float U1, float V1);

    private readonly Glyph[] _glyphs;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallbackGlyph;
    private readonly UiBatch _batch = new();
    // Shapes take their colour from one white texel; on the font's own texture they share the text's draws.
    private readonly uint _shapeTexture;
    private readonly Vector2 _white;
    private readonly UiBatchSink _sink;
    private readonly UiImmediatePainter? _reference;
    private readonly List<UiCommand> _last = [];
    private int _lastW = -1, _lastH = -1;

    private unsafe UiPainter(Font font, bool own)
    {
        _font = font;
        _ownFont = own;
        int fallback = 0, count = font.GlyphCount;
        _glyphs = new Glyph[count];
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            float w = g.AdvanceX > 0 ? g.AdvanceX : rec.Width + g.OffsetX;
            _advance.TryAdd(g.Value, w);
            _glyphIndex.TryAdd(g.Value, i);
            if (g.Value == '?')
                fallback = i;
            float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + (2f * pad), sh = rec.Height + (2f * pad);
            _glyphs[i] = new Glyph(g.OffsetX, g.OffsetY, rec.Width, rec.Height, g.AdvanceX, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
        }
        _fallbackGlyph = fallback;
        if (count > 0)
        {
            GlyphInfo f = font.Glyphs[fallback];
            _fallbackAdvance = f.AdvanceX > 0 ? f.AdvanceX : font.Recs[fallback].Width + f.OffsetX;
        }
        (_shapeTexture, _white) = WhiteTexel(font);
        _sink = new UiBatchSink(_batch, _white);
        if (!UiBatch.Supported)
        {
            _reference = new UiImmediatePainter(font, Spacing);
            Log.Warning("the GL has no vertex arrays: the UI is drawn through raylib's immediate-mode calls");
        }
        else if (Environment.GetEnvironmentVariable("FURROW_UI_IMMEDIATE") == "1")
        {
            _reference = new UiImmediatePainter(font, Spacing);
            Log.Info("the UI is drawn through raylib's immediate-mode calls (the reference)");
        }
    }

    /// <summary>
    /// A texel that is opaque white with opaque white all round it (so filtering keeps it white): raylib
    /// leaves a 3x3 block in the bottom right corner of the atlases it makes. Without one, shapes use
    /// raylib's own shapes texture.
    /// </summary>
    private static (uint Texture, Vector2 Uv) WhiteTexel(Font font)
    {
        Texture2D t = font.Texture;
        if (t.Id != 0 && t.Width >= 3 && t.Height >= 3)
        {
            Raylib_cs.Image img = Raylib.LoadImageFromTexture(t);
            bool white = img.Width == t.Width && img.Height == t.Height;
            for (int y = t.Height - 3; white && y < t.Height; y++)
            {
                for (int x = t.Width - 3; white && x < t.Width; x++)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(img, x, y);
                    white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
                }
            }
            Raylib.UnloadImage(img);
            if (white)
                return (t.Id, new Vector2((t.Width - 1.5f) / t.Width, (t.Height - 1.5f) / t.Height));
        }
        Texture2D shapes = Raylib.GetShapesTexture();
        Rectangle r = Raylib.GetShapesTextureRectangle();
        return (shapes.Id, new Vector2((r.X + (r.Width * 0.5f)) / shapes.Width, (r.Y + (r.Height * 0.5f)) / shapes.Height));
    }

    /// <summary>Loads the TTF font, or falls back to raylib's built-in one with a single warning.</summary>
    public static UiPainter Create(string contentRoot)
    {
        string path = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            // Latin-1 and a few typographic marks: enough for every label the game writes.
            int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];
            Font f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return Install(new UiPainter(f, true));
            }
            Log.Warning($"cannot read the font {path}; using the built-in font");
        }
        else
        {
            Log.Warning($"font file {path} is missing; using the built-in font");
        }
        return Install(new UiPainter(Raylib.GetFontDefault(), false));
    }

    private static UiPainter Install(UiPainter p)
    {
        TextMetrics.Measure = p.Measure;
        return p;
    }

    /// <summary>
    /// Width of a line as raylib's text measure gives it (glyph advances summed at the font's size, scaled,
    /// plus the spacing between letters; the widest line of several), worked out here so that measuring a
    /// changed label neither marshals the string nor calls into the native library.
    /// </summary>
    public float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || _font.BaseSize <= 0)
            return 0f;
        float width = 0f, widest = 0f;
        int letters = 0, mostLetters = 0;
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            letters++;
            if (r.Value != '\n')
            {
                width += _advance.TryGetValue(r.Value, out float a) ? a : _fallbackAdvance;
            }
            else
            {
                widest = MathF.Max(widest, width);
                letters = 0;
                width = 0f;
            }
            mostLetters = Math.Max(mostLetters, letters);
        }
        widest = MathF.Max(widest, width);
        return (widest * (size / _font.BaseSize)) + ((mostLetters - 1) * (size * Spacing));
    }

    /// <summary>
    /// Draws the frame's UI commands on top of what is drawn so far. A frame whose commands equal the last
    /// frame's reuses the last frame's triangles; either way the UI goes out in one draw per run of
    /// commands that share a texture and a clip.
    /// </summary>
    public void Draw(List<UiCommand> commands, int screenW, int screenH, Dictionary<int, RenderTexture2D> targets)
    {
        if (_reference is not null)
        {
            _reference.Draw(commands, targets);
            return;
        }
        if (!Unchanged(commands, screenW, screenH))
            Build(commands, screenW, screenH);
        // Shapes come in either winding; none of them should vanish.
        Rlgl.DisableBackfaceCulling();
        _batch.Submit(targets);
        Rlgl.EnableBackfaceCulling();
    }

    private bool Unchanged(List<UiCommand> commands, int w, int h)
    {
        if (w != _lastW || h != _lastH || commands.Count != _last.Count)
            return false;
        for (int i = 0; i < commands.Count; i++)
        {
            if (!commands[i].Equals(_last[i]))
                return false;
        }
        return true;
    }

    private void Build(List<UiCommand> commands, int screenW, int screenH)
    {
        _last.Clear();
        _last.AddRange(commands);
        _lastW = screenW;
        _lastH = screenH;
        _batch.Clear();
        _clips.Clear();
        var screen = new UiRect(0, 0, screenW, screenH);
        UiRect visible = screen;
        foreach (UiCommand c in commands)
        {
            UiRect r = c.Rect;
            switch (c.Kind)
            {
                case UiCommandKind.PushClip:
                    _clips.Push(r);
                    _batch.ClipTo(r);
                    visible = r.Intersect(screen);
                    continue;
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0)
                        _clips.Pop();
                    if (_clips.Count > 0)
                    {
                        _batch.ClipTo(_clips.Peek());
                        visible = _clips.Peek().Intersect(screen);
                    }
                    else
                    {
                        _batch.Unclip();
                        visible = screen;
                    }
                    continue;
            }
            Raylib_cs.Color col = Rl(c.Color);
            // Nothing to see: fully transparent, or wholly outside the screen and the clip.
            if (col.A == 0 || !Overlaps(Bounds(c), visible))
                continue;
            uint rgba = UiShapes.Rgba(col);
            _batch.UseTexture(_shapeTexture);
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    UiShapes.Rect(_batch, _white, r.X, r.Y, r.Width, r.Height, rgba);
                    break;
                case UiCommandKind.RoundedRect:
                {
                    float m = MathF.Min(r.Width, r.Height);
                    float roundness = m > 0 ? Math.Clamp(2f * c.Radius / m, 0f, 1f) : 0f;
                    UiShapes.RoundedRect(_batch, _white, r.X, r.Y, r.Width, r.Height, roundness, rgba);
                    break;
                }
                case UiCommandKind.Circle:
                    UiShapes.Ellipse(_batch, _white, (int)r.Center.X, (int)r.Center.Y, r.Width * 0.5f, r.Height * 0.5f, rgba);
                    break;
                case UiCommandKind.RadialFill:
                    UiShapes.Sector(_batch, _white, r.Center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * c.Fill), 48, rgba, cache: false);
                    break;
                case UiCommandKind.Icon:
                    UiIcons.Draw(c.Icon, r, col, _sink);
                    break;
                case UiCommandKind.Text:
                    Text(c.Text ?? "", new Vector2(r.X, r.Y + (c.FontSize * 0.1f)), c.FontSize, rgba);
                    break;
                case UiCommandKind.Texture:
                    // Camera images come upside down: the quad takes the texture's rows bottom up.
                    _batch.UseTarget(c.TextureId);
                    UiShapes.TexturedQuad(_batch, r.X, r.Y, r.Width, r.Height, 0f, 1f, 1f, 0f, rgba);
                    break;
                case UiCommandKind.CircleTexture:
                    _batch.UseTarget(c.TextureId);
                    CircleTexture(r, rgba);
                    break;
            }
        }
    }

    /// <summary>Where a command can put pixels; text and icons may reach a little past their boxes.</summary>
    private static UiRect Bounds(UiCommand c)
    {
        UiRect r = c.Rect;
        float m = c.Kind == UiCommandKind.Text ? c.FontSize : c.Kind == UiCommandKind.Icon ? MathF.Min(r.Width, r.Height) * 0.25f : 1f;
        return new UiRect(r.X - m, r.Y - m, r.Width + (2 * m), r.Height + (2 * m));
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static readonly Vector2[] FanTable = MakeFanTable();

    private static Vector2[] MakeFanTable()
    {
        const int segments = 64;
        var t = new Vector2[segments + 1];
        for (int k = 0; k <= segments; k++)
            t[k] = new Vector2(MathF.Cos(k * MathF.Tau / segments), MathF.Sin(k * MathF.Tau / segments));
        return t;
    }

    /// <summary>The texture cut to the rectangle's ellipse: a fan of textured triangles (render textures come upside down).</summary>
    private void CircleTexture(UiRect r, uint rgba)
    {
        Vector2 o = r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        int segments = FanTable.Length - 1;
        int first = _batch.Reserve(3 * segments, 3 * segments);
        for (int k = 0; k < segments; k++)
        {
            Vector2 a0 = FanTable[k], a1 = FanTable[k + 1];
            Vertex(0f, 0f);
            Vertex(a1.X, a1.Y);
            Vertex(a0.X, a0.Y);
            int v = first + (3 * k);
            _batch.Triangle(v, v + 1, v + 2);
        }

        void Vertex(float dx, float dy) =>
            _batch.Vertex(o.X + (dx * rx), o.Y + (dy * ry), 0.5f + (0.5f * dx), 0.5f - (0.5f * dy), rgba);
    }

    /// <summary>A line of text as glyph quads on the font's texture, placed as raylib's text drawing places them.</summary>
    private void Text(string text, Vector2 at, float size, uint rgba)
    {
        if (text.Length == 0 || size <= 0f || _glyphs.Length == 0 || _font.BaseSize <= 0)
            return;
        float scale = size / _font.BaseSize, spacing = size * Spacing;
        float pad = _font.GlyphPadding;
        float offsetX = 0f, offsetY = 0f;
        _batch.UseTexture(_font.Texture.Id);
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                offsetY += size + LineSpacing;
                offsetX = 0f;
                continue;
            }
            ref readonly Glyph g = ref _glyphs[_glyphIndex.TryGetValue(cp, out int gi) ? gi : _fallbackGlyph];
            if (cp != ' ' && cp != '\t')
            {
                float px = at.X + offsetX, py = at.Y + offsetY;
                float x = px + (g.OffsetX * scale) - (pad * scale);
                float y = py + (g.OffsetY * scale) - (pad * scale);
                UiShapes.TexturedQuad(_batch, x, y, (g.Width + (2f * pad)) * scale, (g.Height + (2f * pad)) * scale, g.U0, g.V0, g.U1, g.V1, rgba);
            }
            offsetX += g.AdvanceX == 0 ? (g.Width * scale) + spacing : (g.AdvanceX * scale) + spacing;
        }
    }

    public void Dispose()
    {
        _batch.Dispose();
        if (_ownFont)
            Raylib.UnloadFont(_font);
        _font = default;
    }
}
