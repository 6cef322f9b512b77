/*
 * Walks the frame's commands in order and sends them to raylib calls, doing the work again on
 * every frame. UiPainter.Draw hands the frame here when it holds one of these painters and uses
 * its own batch otherwise. Icons go through UiIcons.Draw, which calls back into the public shape
 * methods, so they keep their place among the other commands. The clip stack serves a single Draw,
 * while the encoded strings last across frames. The font is borrowed: UiPainter unloads it if it
 * owns it.
 */
using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Furrow.Desktop.RlConvert;

namespace Furrow.Desktop;

/// <summary>
/// The UI through raylib's own immediate-mode shape and text calls, command by command: the reference
/// that <see cref="UiPainter"/>'s batch reproduces pixel for pixel (FURROW_UI_IMMEDIATE=1 selects it, so
/// the two can be compared in the window).
/// </summary>
internal sealed class UiImmediatePainter(Font font, float spacing) : IUiShapeSink
{
    private readonly Stack<UiRect> _clips = new();
    // Labels hand over the same strings frame after frame: their UTF-8 bytes are made once, not marshalled per draw.
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    public void Draw(List<UiCommand> commands, Dictionary<int, RenderTexture2D> targets)
    {
        _clips.Clear();
        // Whatever raylib has queued so far is drawn before the culling state changes under it.
        Rlgl.DrawRenderBatchActive();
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
                    // raylib takes roundness as a share of half the shorter side: radius 10 on a
                    // 100 by 40 box gives 0.5, and radius 30 is clamped to 1. An empty box gets 0
                    // rather than a division by zero.
                    float roundness = m > 0 ? Math.Clamp(2f * c.Radius / m, 0f, 1f) : 0f;
                    Raylib.DrawRectangleRounded(Rect(r), roundness, 8, col);
                    break;
                }
                case UiCommandKind.Circle:
                    Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.Width * 0.5f, r.Height * 0.5f, col);
                    break;
                case UiCommandKind.RadialFill:
                    // The sector starts at the top and grows clockwise: a fill of 0.25 ends at 0
                    // degrees, pointing right.
                    Raylib.DrawCircleSector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * c.Fill), 48, col);
                    break;
                case UiCommandKind.Icon:
                    UiIcons.Draw(c.Icon, r, col, this);
                    break;
                case UiCommandKind.Text:
                    DrawText(c.Text ?? "", new Vector2(r.X, r.Y + (c.FontSize * 0.1f)), c.FontSize, col);
                    break;
                case UiCommandKind.Texture:
                    // The negative source height flips the image, since render textures are stored
                    // bottom up. An id with no target draws nothing.
                    if (targets.TryGetValue(c.TextureId, out RenderTexture2D t))
                        Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), Rect(r), Vector2.Zero, 0f, col);
                    break;
                case UiCommandKind.CircleTexture:
                    if (targets.TryGetValue(c.TextureId, out RenderTexture2D rt))
                        CircleTexture(rt, r, col);
                    break;
                case UiCommandKind.PushClip:
                    _clips.Push(r);
                    // The scissor becomes this rectangle alone, not its overlap with the one below
                    // it on the stack.
                    Scissor(r);
                    break;
                case UiCommandKind.PopClip:
                    // A pop without a push is tolerated; otherwise the enclosing clip comes back,
                    // or clipping ends with the last one.
                    if (_clips.Count > 0)
                        _clips.Pop();
                    if (_clips.Count > 0)
                        Scissor(_clips.Peek());
                    else
                        Raylib.EndScissorMode();
                    break;
            }
        }
        // Pushes left without a pop must not clip what is drawn after the UI.
        if (_clips.Count > 0)
            Raylib.EndScissorMode();
        // Queued triangles are drawn only at a flush, so this has to come before culling is
        // switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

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
            // Maps the unit circle onto the texture with v reversed: the top of the ellipse, dy =
            // -1, samples v = 1, which turns the bottom-up image upright.
            Rlgl.TexCoord2f(0.5f + (0.5f * dx), 0.5f - (0.5f * dy));
            Rlgl.Vertex2f(centre.X + (dx * rx), centre.Y + (dy * ry));
        }
    }

    private unsafe void DrawText(string text, Vector2 at, float size, Raylib_cs.Color col)
    {
        if (!_utf8.TryGetValue(text, out byte[]? bytes))
        {
            // Changing labels would grow the cache without end, so at 1024 strings it is emptied
            // and refills from the labels still drawn.
            if (_utf8.Count >= 1024)
                _utf8.Clear();
            // The extra byte stays zero and ends the string for the native call.
            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, size * spacing, col);
    }

    /// <summary>
    /// The corner is cut to whole pixels and the size rounded up: x 10.6 and width 20.2 become 10
    /// and 21. Negative sizes become 0.
    /// </summary>
    private static void Scissor(UiRect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Triangle(Vector2 v1, Vector2 v2, Vector2 v3, Raylib_cs.Color c) => Raylib.DrawTriangle(v1, v2, v3, c);

    public void Rect(float x, float y, float w, float h, Raylib_cs.Color c) => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    public void Line(Vector2 from, Vector2 to, float thick, Raylib_cs.Color c) => Raylib.DrawLineEx(from, to, thick, c);

    public void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Raylib_cs.Color c) =>
        Raylib.DrawRing(centre, inner, outer, start, end, segments, c);

    public void Circle(Vector2 centre, float radius, Raylib_cs.Color c) => Raylib.DrawCircleV(centre, radius, c);
}
