/*
 * Turns an icon kind into a few primitive shapes and sends them to whichever IUiShapeSink it is
 * given, so one set of figures serves both the batched and the immediate painter. Coordinates are
 * fractions of the square's side measured from its centre, with y pointing down, so half a unit
 * reaches an edge. No state is kept between calls, and a kind without a case draws nothing.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>The UI's icons, drawn from triangles, boxes, lines and rings inside the rectangle's largest centred square.</summary>
internal static class UiIcons
{
    public static void Draw(IconKind icon, UiRect r, Raylib_cs.Color c, IUiShapeSink to)
    {
        float s = MathF.Min(r.Width, r.Height);
        Vector2 o = r.Center;
        // Maps icon units to pixels: in a 40 by 20 rectangle s is 20, so P(0.1, -0.35) lies 2
        // right of the centre and 7 above it.
        Vector2 P(float x, float y) => o + (new Vector2(x, y) * s);
        // The floor of 2 pixels keeps strokes visible on small icons: a side of 10 would give 1.2,
        // while 50 gives 6.
        float thick = MathF.Max(2f, s * 0.12f);
        switch (icon)
        {
            case IconKind.Play:
                // Corners run counter-clockwise on screen here and in the other triangles, the
                // order raylib's DrawTriangle expects.
                to.Triangle(P(-0.3f, -0.38f), P(-0.3f, 0.38f), P(0.38f, 0f), c);
                break;
            case IconKind.Pause:
                Box(P(-0.3f, -0.35f), s * 0.2f, s * 0.7f);
                Box(P(0.1f, -0.35f), s * 0.2f, s * 0.7f);
                break;
            case IconKind.Close:
                to.Line(P(-0.3f, -0.3f), P(0.3f, 0.3f), thick, c);
                to.Line(P(-0.3f, 0.3f), P(0.3f, -0.3f), thick, c);
                break;
            case IconKind.Check:
                to.Line(P(-0.32f, 0f), P(-0.08f, 0.25f), thick, c);
                to.Line(P(-0.08f, 0.25f), P(0.34f, -0.28f), thick, c);
                break;
            case IconKind.ArrowLeft:
                to.Triangle(P(0.25f, -0.35f), P(-0.3f, 0f), P(0.25f, 0.35f), c);
                break;
            case IconKind.ArrowRight:
                to.Triangle(P(-0.25f, -0.35f), P(-0.25f, 0.35f), P(0.3f, 0f), c);
                break;
            case IconKind.Home:
                to.Triangle(P(0f, -0.4f), P(-0.4f, 0f), P(0.4f, 0f), c);
                Box(P(-0.28f, 0f), s * 0.56f, s * 0.36f);
                break;
            case IconKind.Lock:
                // With y down, 180 to 360 degrees is the upper half of the ring; the box starts at
                // the ring's centre height, so the shackle meets it.
                to.Ring(P(0f, -0.1f), s * 0.16f, s * 0.24f, 180f, 360f, 16, c);
                Box(P(-0.3f, -0.1f), s * 0.6f, s * 0.45f);
                break;
            case IconKind.Star:
                for (int i = 0; i < 5; i++)
                {
                    // The first tip is at -90 degrees, straight up, and its two inner corners at
                    // -126 and -54; each further point turns by 72.
                    float a0 = (-90f + (i * 72f)) * MathF.PI / 180f, a1 = a0 + (36f * MathF.PI / 180f), am = a0 - (36f * MathF.PI / 180f);
                    Vector2 tip = P(MathF.Cos(a0) * 0.45f, MathF.Sin(a0) * 0.45f);
                    to.Triangle(tip, P(MathF.Cos(am) * 0.18f, MathF.Sin(am) * 0.18f), P(MathF.Cos(a1) * 0.18f, MathF.Sin(a1) * 0.18f), c);
                }
                // The five points leave a pentagon open in the middle; a radius just over the
                // inner corners' 0.18 covers it.
                to.Circle(o, s * 0.19f, c);
                break;
            case IconKind.Map:
                to.Triangle(P(-0.38f, -0.28f), P(-0.38f, 0.36f), P(-0.12f, 0.28f), c);
                to.Triangle(P(-0.38f, -0.28f), P(-0.12f, 0.28f), P(-0.12f, -0.36f), c);
                to.Triangle(P(-0.08f, -0.36f), P(-0.08f, 0.28f), P(0.12f, 0.36f), c);
                to.Triangle(P(-0.08f, -0.36f), P(0.12f, 0.36f), P(0.12f, -0.28f), c);
                to.Triangle(P(0.16f, -0.28f), P(0.16f, 0.36f), P(0.38f, 0.28f), c);
                to.Triangle(P(0.16f, -0.28f), P(0.38f, 0.28f), P(0.38f, -0.36f), c);
                break;
            case IconKind.Compass:
                // The upper half keeps its own red but takes the caller's alpha, so the whole icon
                // fades together.
                to.Triangle(P(0f, -0.42f), P(-0.16f, 0f), P(0.16f, 0f), new Raylib_cs.Color((byte)200, (byte)50, (byte)40, c.A));
                to.Triangle(P(-0.16f, 0f), P(0f, 0.42f), P(0.16f, 0f), c);
                break;
            case IconKind.Gear:
                to.Ring(o, s * 0.14f, s * 0.3f, 0f, 360f, 24, c);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    // Teeth start at 0.25, inside the ring's outer radius of 0.3, so no gap shows
                    // between ring and tooth.
                    to.Line(P(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f), P(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.42f), s * 0.12f, c);
                }
                break;
        }

        void Box(Vector2 at, float w, float h) => to.Rect(at.X, at.Y, w, h, c);
    }
}
