using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Furrow.Desktop.RlConvert;

namespace Furrow.Desktop;

/// <summary>Draws the engine's UI commands in screen space with the game's font.</summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>Extra space between letters as a share of the font size.</summary>
    private const float Spacing = 0.02f;

    private readonly Stack<UiRect> _clips = new();
    // Labels hand over the same strings frame after frame: their UTF-8 bytes are made once, not marshalled per draw.
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;
    private readonly bool _ownFont;
    // Each glyph's width at the font's own size, by code point, as raylib measures it; '?' stands in for the missing.
    private readonly Dictionary<int, float> _advance = [];
    private float _fallbackAdvance;

    private unsafe UiPainter(Font font, bool own)
    {
        _font = font;
        _ownFont = own;
        int fallback = 0, count = font.GlyphCount;
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float w = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            _advance.TryAdd(g.Value, w);
            if (g.Value == '?')
                fallback = i;
        }
        if (count > 0)
        {
            GlyphInfo f = font.Glyphs[fallback];
            _fallbackAdvance = f.AdvanceX > 0 ? f.AdvanceX : font.Recs[fallback].Width + f.OffsetX;
        }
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

    public void Draw(List<UiCommand> commands, int screenW, int screenH, Dictionary<int, RenderTexture2D> targets)
    {
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        // Shapes come in either winding; none of them should vanish.
        Rlgl.DisableBackfaceCulling();
        foreach (UiCommand c in commands)
        {
            UiRect r = c.Rect;
            Raylib_cs.Color col = Rl(c.Color);
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    Raylib.DrawRectangleRec(Rect(r), col);
                    break;
                case UiCommandKind.RoundedRect:
                {
                    float m = MathF.Min(r.Width, r.Height);
                    float roundness = m > 0 ? Math.Clamp(2f * c.Radius / m, 0f, 1f) : 0f;
                    Raylib.DrawRectangleRounded(Rect(r), roundness, 8, col);
                    break;
                }
                case UiCommandKind.Circle:
                    Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.Width * 0.5f, r.Height * 0.5f, col);
                    break;
                case UiCommandKind.RadialFill:
                    Raylib.DrawCircleSector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * c.Fill), 48, col);
                    break;
                case UiCommandKind.Icon:
                    Icon(c.Icon, r, col);
                    break;
                case UiCommandKind.Text:
                    DrawText(c.Text ?? "", new Vector2(r.X, r.Y + (c.FontSize * 0.1f)), c.FontSize, col);
                    break;
                case UiCommandKind.Texture:
                    if (targets.TryGetValue(c.TextureId, out RenderTexture2D t))
                        Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), Rect(r), Vector2.Zero, 0f, col);
                    break;
                case UiCommandKind.CircleTexture:
                    if (targets.TryGetValue(c.TextureId, out RenderTexture2D rt))
                        CircleTexture(rt, r, col);
                    break;
                case UiCommandKind.PushClip:
                    _clips.Push(r);
                    Scissor(r);
                    break;
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0)
                        _clips.Pop();
                    if (_clips.Count > 0)
                        Scissor(_clips.Peek());
                    else
                        Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0)
            Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _ = screenW;
        _ = screenH;
    }

    /// <summary>The texture cut to the rectangle's ellipse: a fan of textured triangles (render textures come upside down).</summary>
    private static void CircleTexture(RenderTexture2D t, UiRect r, Raylib_cs.Color col)
    {
        const int segments = 64;
        Vector2 o = r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        // Flushed first, and the texture set after Begin: Begin with a new mode starts a draw call on the default texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(t.Texture.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            Vertex(o, 0f, 0f);
            Vertex(o, MathF.Cos(a1), MathF.Sin(a1));
            Vertex(o, MathF.Cos(a0), MathF.Sin(a0));
        }
        Rlgl.End();
        // Flushed again: a later shape in the same mode would otherwise join this draw call and its texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 centre, float dx, float dy)
        {
            Rlgl.TexCoord2f(0.5f + (0.5f * dx), 0.5f - (0.5f * dy));
            Rlgl.Vertex2f(centre.X + (dx * rx), centre.Y + (dy * ry));
        }
    }

    private unsafe void DrawText(string text, Vector2 at, float size, Raylib_cs.Color col)
    {
        if (!_utf8.TryGetValue(text, out byte[]? bytes))
        {
            // A bound on the cache: a label that changes every frame must not grow it for ever.
            if (_utf8.Count >= 1024)
                _utf8.Clear();
            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(_font, (sbyte*)p, at, size, size * Spacing, col);
    }

    private static void Scissor(UiRect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void Icon(IconKind icon, UiRect r, Raylib_cs.Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        Vector2 o = r.Center;
        Vector2 P(float x, float y) => o + (new Vector2(x, y) * s);
        float thick = MathF.Max(2f, s * 0.12f);
        switch (icon)
        {
            case IconKind.Play:
                Raylib.DrawTriangle(P(-0.3f, -0.38f), P(-0.3f, 0.38f), P(0.38f, 0f), c);
                break;
            case IconKind.Pause:
                Raylib.DrawRectangleRec(new Rectangle(P(-0.3f, -0.35f), s * 0.2f, s * 0.7f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(0.1f, -0.35f), s * 0.2f, s * 0.7f), c);
                break;
            case IconKind.Close:
                Raylib.DrawLineEx(P(-0.3f, -0.3f), P(0.3f, 0.3f), thick, c);
                Raylib.DrawLineEx(P(-0.3f, 0.3f), P(0.3f, -0.3f), thick, c);
                break;
            case IconKind.Check:
                Raylib.DrawLineEx(P(-0.32f, 0f), P(-0.08f, 0.25f), thick, c);
                Raylib.DrawLineEx(P(-0.08f, 0.25f), P(0.34f, -0.28f), thick, c);
                break;
            case IconKind.ArrowLeft:
                Raylib.DrawTriangle(P(0.25f, -0.35f), P(-0.3f, 0f), P(0.25f, 0.35f), c);
                break;
            case IconKind.ArrowRight:
                Raylib.DrawTriangle(P(-0.25f, -0.35f), P(-0.25f, 0.35f), P(0.3f, 0f), c);
                break;
            case IconKind.Home:
                Raylib.DrawTriangle(P(0f, -0.4f), P(-0.4f, 0f), P(0.4f, 0f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(-0.28f, 0f), s * 0.56f, s * 0.36f), c);
                break;
            case IconKind.Lock:
                Raylib.DrawRing(P(0f, -0.1f), s * 0.16f, s * 0.24f, 180f, 360f, 16, c);
                Raylib.DrawRectangleRec(new Rectangle(P(-0.3f, -0.1f), s * 0.6f, s * 0.45f), c);
                break;
            case IconKind.Star:
                for (int i = 0; i < 5; i++)
                {
                    float a0 = (-90f + (i * 72f)) * MathF.PI / 180f, a1 = a0 + (36f * MathF.PI / 180f), am = a0 - (36f * MathF.PI / 180f);
                    Vector2 tip = P(MathF.Cos(a0) * 0.45f, MathF.Sin(a0) * 0.45f);
                    Raylib.DrawTriangle(tip, P(MathF.Cos(am) * 0.18f, MathF.Sin(am) * 0.18f), P(MathF.Cos(a1) * 0.18f, MathF.Sin(a1) * 0.18f), c);
                }
                Raylib.DrawCircleV(o, s * 0.19f, c);
                break;
            case IconKind.Map:
                Raylib.DrawTriangle(P(-0.38f, -0.28f), P(-0.38f, 0.36f), P(-0.12f, 0.28f), c);
                Raylib.DrawTriangle(P(-0.38f, -0.28f), P(-0.12f, 0.28f), P(-0.12f, -0.36f), c);
                Raylib.DrawTriangle(P(-0.08f, -0.36f), P(-0.08f, 0.28f), P(0.12f, 0.36f), c);
                Raylib.DrawTriangle(P(-0.08f, -0.36f), P(0.12f, 0.36f), P(0.12f, -0.28f), c);
                Raylib.DrawTriangle(P(0.16f, -0.28f), P(0.16f, 0.36f), P(0.38f, 0.28f), c);
                Raylib.DrawTriangle(P(0.16f, -0.28f), P(0.38f, 0.28f), P(0.38f, -0.36f), c);
                break;
            case IconKind.Compass:
                Raylib.DrawTriangle(P(0f, -0.42f), P(-0.16f, 0f), P(0.16f, 0f), new Raylib_cs.Color((byte)200, (byte)50, (byte)40, c.A));
                Raylib.DrawTriangle(P(-0.16f, 0f), P(0f, 0.42f), P(0.16f, 0f), c);
                break;
            case IconKind.Gear:
                Raylib.DrawRing(o, s * 0.14f, s * 0.3f, 0f, 360f, 24, c);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawLineEx(P(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f), P(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.42f), s * 0.12f, c);
                }
                break;
        }
    }

    public void Dispose()
    {
        if (_ownFont)
            Raylib.UnloadFont(_font);
        _font = default;
    }
}
