using System.Numerics;

namespace Furrow.Desktop;

/// <summary>
/// The UI's shapes as triangles, laid out vertex for vertex as raylib's shape calls lay them out
/// (same segment counts, same angles in single precision, same triangle order), so the pixels stay
/// those of the immediate-mode calls they replace. The sines and cosines come from tables made once:
/// a frame only scales and moves them.
/// </summary>
internal static class UiShapes
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const int CornerSegments = 8;

    // Ellipses: 36 slices of 10 degrees.
    private static readonly Vector2[] EllipseTable = MakeEllipseTable();
    // Rounded corners, [corner * 9 + step]: upper left from 180 degrees, then 270, 0 and 90, eight steps each.
    private static readonly Vector2[] CornerTable = MakeCornerTable();
    // Arcs of fixed icons by (start, end, segments): a handful of entries, made when first drawn.
    private static readonly Dictionary<(float, float, int), Vector2[]> ArcTables = [];

    private static Vector2[] MakeEllipseTable()
    {
        var t = new Vector2[37];
        for (int i = 0; i <= 36; i++)
            t[i] = new Vector2(MathF.Cos(Deg2Rad * (i * 10)), MathF.Sin(Deg2Rad * (i * 10)));
        return t;
    }

    private static Vector2[] MakeCornerTable()
    {
        float[] starts = [180f, 270f, 0f, 90f];
        const float step = 90f / CornerSegments;
        var t = new Vector2[4 * (CornerSegments + 1)];
        for (int k = 0; k < 4; k++)
        {
            // The angle advances two steps at a time, with the middle one taken off it, as raylib does.
            float angle = starts[k];
            for (int i = 0; i < CornerSegments / 2; i++)
            {
                t[(k * 9) + (2 * i)] = Unit(angle);
                t[(k * 9) + (2 * i) + 1] = Unit(angle + step);
                t[(k * 9) + (2 * i) + 2] = Unit(angle + (step * 2));
                angle += step * 2;
            }
        }
        return t;
    }

    private static Vector2 Unit(float degrees) => new(MathF.Cos(Deg2Rad * degrees), MathF.Sin(Deg2Rad * degrees));

    public static uint Rgba(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    /// <summary>A filled rectangle: top left, bottom left, bottom right, top right as two triangles.</summary>
    public static void Rect(UiBatch b, Vector2 white, float x, float y, float w, float h, uint col)
    {
        int o = b.Reserve(4, 6);
        b.Vertex(x, y, white.X, white.Y, col);
        b.Vertex(x, y + h, white.X, white.Y, col);
        b.Vertex(x + w, y + h, white.X, white.Y, col);
        b.Vertex(x + w, y, white.X, white.Y, col);
        b.Triangle(o, o + 1, o + 2);
        b.Triangle(o, o + 2, o + 3);
    }

    /// <summary>A textured quad (top left, bottom left, bottom right, top right) with the texture's corners given.</summary>
    public static void TexturedQuad(UiBatch b, float x, float y, float w, float h, float u0, float v0, float u1, float v1, uint col)
    {
        int o = b.Reserve(4, 6);
        b.Vertex(x, y, u0, v0, col);
        b.Vertex(x, y + h, u0, v1, col);
        b.Vertex(x + w, y + h, u1, v1, col);
        b.Vertex(x + w, y, u1, v0, col);
        b.Triangle(o, o + 1, o + 2);
        b.Triangle(o, o + 2, o + 3);
    }

    /// <summary>A rounded rectangle with eight segments a corner; <paramref name="roundness"/> 0..1 as raylib takes it.</summary>
    public static void RoundedRect(UiBatch b, Vector2 white, float x, float y, float w, float h, float roundness, uint col)
    {
        if (roundness <= 0f || w < 1f || h < 1f)
        {
            Rect(b, white, x, y, w, h, col);
            return;
        }
        if (roundness >= 1f)
            roundness = 1f;
        float radius = w > h ? h * roundness / 2 : w * roundness / 2;
        if (radius <= 0f)
            return;
        float l = x + radius, r = x + w - radius, t = y + radius, bt = y + h - radius;
        // Corner centres: upper left, upper right, lower right, lower left.
        Span<Vector2> centres = [new(l, t), new(r, t), new(r, bt), new(l, bt)];
        // Per corner its centre and nine rim points; then the twelve points of the straight parts.
        const int perCorner = 2 + CornerSegments;
        int o = b.Reserve((4 * perCorner) + 12, (4 * CornerSegments * 3) + 30);
        for (int k = 0; k < 4; k++)
        {
            Vector2 c = centres[k];
            int first = o + (k * perCorner);
            b.Vertex(c.X, c.Y, white.X, white.Y, col);
            for (int i = 0; i <= CornerSegments; i++)
            {
                Vector2 u = CornerTable[(k * 9) + i];
                b.Vertex(c.X + (u.X * radius), c.Y + (u.Y * radius), white.X, white.Y, col);
            }
            // Each pair of segments: centre, far, middle; then centre, middle, near.
            for (int i = 0; i < CornerSegments; i += 2)
            {
                int near = first + 1 + i;
                b.Triangle(first, near + 2, near + 1);
                b.Triangle(first, near + 1, near);
            }
        }
        // P0..P11 as raylib numbers them.
        int p = o + (4 * perCorner);
        b.Vertex(l, y, white.X, white.Y, col);          // P0
        b.Vertex(r, y, white.X, white.Y, col);          // P1
        b.Vertex(x + w, t, white.X, white.Y, col);      // P2
        b.Vertex(x + w, bt, white.X, white.Y, col);     // P3
        b.Vertex(r, y + h, white.X, white.Y, col);      // P4
        b.Vertex(l, y + h, white.X, white.Y, col);      // P5
        b.Vertex(x, bt, white.X, white.Y, col);         // P6
        b.Vertex(x, t, white.X, white.Y, col);          // P7
        b.Vertex(l, t, white.X, white.Y, col);          // P8
        b.Vertex(r, t, white.X, white.Y, col);          // P9
        b.Vertex(r, bt, white.X, white.Y, col);         // P10
        b.Vertex(l, bt, white.X, white.Y, col);         // P11
        Quad(b, p + 0, p + 8, p + 9, p + 1);    // top
        Quad(b, p + 2, p + 9, p + 10, p + 3);   // right
        Quad(b, p + 11, p + 5, p + 4, p + 10);  // bottom
        Quad(b, p + 7, p + 6, p + 11, p + 8);   // left
        Quad(b, p + 8, p + 11, p + 10, p + 9);  // middle
    }

    private static void Quad(UiBatch b, int a, int c1, int c2, int d)
    {
        b.Triangle(a, c1, c2);
        b.Triangle(a, c2, d);
    }

    /// <summary>A filled ellipse about a whole-pixel centre: 36 slices.</summary>
    public static void Ellipse(UiBatch b, Vector2 white, int cx, int cy, float rx, float ry, uint col)
    {
        int o = b.Reserve(37 + 1, 36 * 3);
        b.Vertex(cx, cy, white.X, white.Y, col);
        for (int i = 0; i <= 36; i++)
        {
            Vector2 u = EllipseTable[i];
            b.Vertex(cx + (u.X * rx), cy + (u.Y * ry), white.X, white.Y, col);
        }
        for (int i = 0; i < 36; i++)
            b.Triangle(o, o + 2 + i, o + 1 + i);
    }

    /// <summary>A filled circle (a sector of the full turn in 36 segments).</summary>
    public static void Circle(UiBatch b, Vector2 white, Vector2 centre, float radius, uint col) =>
        Sector(b, white, centre, radius, 0f, 360f, 36, col, cache: true);

    /// <summary>A pie slice from <paramref name="start"/> to <paramref name="end"/> degrees; tables are kept only when <paramref name="cache"/>.</summary>
    public static void Sector(UiBatch b, Vector2 white, Vector2 centre, float radius, float start, float end, int segments, uint col, bool cache)
    {
        if (radius <= 0f)
            radius = 0.1f;
        if (end < start)
            (start, end) = (end, start);
        segments = Segments(radius, start, end, segments);
        if (end - start <= 0f)
            return;
        ReadOnlySpan<Vector2> arc = cache ? ArcTable(start, end, segments) : MakeArc(start, end, segments);
        int o = b.Reserve(arc.Length + 1, segments * 3);
        b.Vertex(centre.X, centre.Y, white.X, white.Y, col);
        foreach (Vector2 u in arc)
            b.Vertex(centre.X + (u.X * radius), centre.Y + (u.Y * radius), white.X, white.Y, col);
        // Two segments to a quad (centre, far, middle, near), then the odd one last.
        int i = 0;
        for (; i + 1 < segments; i += 2)
        {
            b.Triangle(o, o + 3 + i, o + 2 + i);
            b.Triangle(o, o + 2 + i, o + 1 + i);
        }
        if (i < segments)
            b.Triangle(o, o + 2 + i, o + 1 + i);
    }

    /// <summary>A ring between two radii from <paramref name="start"/> to <paramref name="end"/> degrees.</summary>
    public static void Ring(UiBatch b, Vector2 white, Vector2 centre, float inner, float outer, float start, float end, int segments, uint col)
    {
        if (start == end)
            return;
        if (outer < inner)
            (inner, outer) = (outer, inner);
        if (outer <= 0f)
            outer = 0.1f;
        if (end < start)
            (start, end) = (end, start);
        segments = Segments(outer, start, end, segments);
        if (inner <= 0f)
        {
            Sector(b, white, centre, outer, start, end, segments, col, cache: true);
            return;
        }
        ReadOnlySpan<Vector2> arc = RingTable(start, end, segments);
        int o = b.Reserve(4 * segments, 6 * segments);
        for (int i = 0; i < segments; i++)
        {
            Vector2 a0 = arc[2 * i], a1 = arc[(2 * i) + 1];
            b.Vertex(centre.X + (a0.X * outer), centre.Y + (a0.Y * outer), white.X, white.Y, col);
            b.Vertex(centre.X + (a0.X * inner), centre.Y + (a0.Y * inner), white.X, white.Y, col);
            b.Vertex(centre.X + (a1.X * inner), centre.Y + (a1.Y * inner), white.X, white.Y, col);
            b.Vertex(centre.X + (a1.X * outer), centre.Y + (a1.Y * outer), white.X, white.Y, col);
            int q = o + (4 * i);
            Quad(b, q, q + 1, q + 2, q + 3);
        }
    }

    /// <summary>A filled triangle.</summary>
    public static void Triangle(UiBatch b, Vector2 white, Vector2 v1, Vector2 v2, Vector2 v3, uint col)
    {
        int o = b.Reserve(3, 3);
        b.Vertex(v1.X, v1.Y, white.X, white.Y, col);
        b.Vertex(v2.X, v2.Y, white.X, white.Y, col);
        b.Vertex(v3.X, v3.Y, white.X, white.Y, col);
        b.Triangle(o, o + 1, o + 2);
    }

    /// <summary>A thick line as a strip of two triangles across its ends.</summary>
    public static void Line(UiBatch b, Vector2 white, Vector2 from, Vector2 to, float thick, uint col)
    {
        Vector2 d = to - from;
        float length = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y));
        if (length <= 0f || thick <= 0f)
            return;
        float scale = thick / (2 * length);
        var rad = new Vector2(-scale * d.Y, scale * d.X);
        int o = b.Reserve(4, 6);
        b.Vertex(from.X - rad.X, from.Y - rad.Y, white.X, white.Y, col);
        b.Vertex(from.X + rad.X, from.Y + rad.Y, white.X, white.Y, col);
        b.Vertex(to.X - rad.X, to.Y - rad.Y, white.X, white.Y, col);
        b.Vertex(to.X + rad.X, to.Y + rad.Y, white.X, white.Y, col);
        b.Triangle(o + 2, o, o + 1);
        b.Triangle(o + 3, o + 2, o + 1);
    }

    private static int Segments(float radius, float start, float end, int segments)
    {
        int min = (int)MathF.Ceiling((end - start) / 90f);
        if (segments >= min)
            return segments;
        float th = MathF.Acos((2 * MathF.Pow(1 - (0.5f / radius), 2)) - 1);
        segments = (int)((end - start) * MathF.Ceiling(2 * MathF.PI / th) / 360f);
        return segments <= 0 ? min : segments;
    }

    private static Vector2[] ArcTable(float start, float end, int segments)
    {
        if (!ArcTables.TryGetValue((start, end, segments), out Vector2[]? t))
        {
            // Icons ask for a few fixed arcs; a bound keeps an unexpected caller from growing this for ever.
            if (ArcTables.Count >= 64)
                ArcTables.Clear();
            t = MakeArc(start, end, segments);
            ArcTables[(start, end, segments)] = t;
        }
        return t;
    }

    /// <summary>Points of a sector's rim, angles stepped as raylib steps them (two at a time, the middle one off the pair's start).</summary>
    private static Vector2[] MakeArc(float start, float end, int segments)
    {
        float step = (end - start) / segments;
        var t = new Vector2[segments + 1];
        float angle = start;
        int i = 0;
        for (; i + 1 < segments; i += 2)
        {
            t[i] = Unit(angle);
            t[i + 1] = Unit(angle + step);
            t[i + 2] = Unit(angle + (step * 2f));
            angle += step * 2f;
        }
        if (i < segments)
        {
            t[i] = Unit(angle);
            t[i + 1] = Unit(angle + step);
        }
        return t;
    }

    private static readonly Dictionary<(float, float, int), Vector2[]> RingTables = [];

    /// <summary>A ring's angles in pairs (each segment's start and end), stepped one at a time as raylib does.</summary>
    private static Vector2[] RingTable(float start, float end, int segments)
    {
        if (RingTables.TryGetValue((start, end, segments), out Vector2[]? t))
            return t;
        if (RingTables.Count >= 64)
            RingTables.Clear();
        float step = (end - start) / segments;
        t = new Vector2[2 * segments];
        float angle = start;
        for (int i = 0; i < segments; i++)
        {
            t[2 * i] = Unit(angle);
            t[(2 * i) + 1] = Unit(angle + step);
            angle += step;
        }
        RingTables[(start, end, segments)] = t;
        return t;
    }
}
