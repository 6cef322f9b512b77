using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Builds low-poly models from primitives. Every Add* call appends, so a whole tractor or
/// barn becomes one mesh with vertex colours; the static helpers give single cached shapes.
/// </summary>
public sealed class MeshBuilder
{
    private static readonly Dictionary<(Shape, Vector3, int), Mesh> s_cache = [];

    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _t = [];

    public int VertexCount => _v.Count;

    /// <summary>A shared mesh of one primitive; equal arguments give the same instance.</summary>
    public static Mesh Primitive(Shape shape, Vector3 size, int segments = 16)
    {
        segments = Math.Clamp(segments, 3, 64);
        if (shape == Shape.Custom)
            shape = Shape.Box;
        lock (s_cache)
        {
            if (s_cache.TryGetValue((shape, size, segments), out Mesh? m))
                return m;
            var b = new MeshBuilder();
            b.AddShape(shape, Matrix4x4.Identity, size, Color.White, segments);
            m = b.ToMesh($"{shape} {size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}");
            s_cache[(shape, size, segments)] = m;
            return m;
        }
    }

    public static Mesh Box(Vector3 size) => Primitive(Shape.Box, size);

    public MeshBuilder AddShape(Shape shape, Matrix4x4 transform, Vector3 size, Color color, int segments = 16) => shape switch
    {
        Shape.Cylinder => AddCylinder(transform, size.X * 0.5f, size.Y, color, segments),
        Shape.Cone => AddCone(transform, size.X * 0.5f, size.Y, color, segments),
        Shape.Sphere => AddSphere(transform, size, color, segments),
        Shape.Capsule => AddCapsule(transform, size.X * 0.5f, size.Y, color, segments),
        Shape.Plane => AddPlane(transform, new Vector2(size.X, size.Z), color),
        Shape.Wedge => AddWedge(transform, size, color),
        _ => AddBox(transform, size, color),
    };

    /// <summary>An axis-aligned box centred on the origin of <paramref name="transform"/>.</summary>
    public MeshBuilder AddBox(Matrix4x4 transform, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3);
                Vector3 w = Axis((axis + 2) % 3);
                Vector3 c = n * Component(h, axis);
                Vector3 du = u * Component(h, (axis + 1) % 3);
                Vector3 dw = w * Component(h, (axis + 2) % 3);
                Quad(transform, c - du - dw, c + du - dw, c + du + dw, c - du + dw, n, color);
            }
        }
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A flat rectangle facing up (+Y) in the XZ plane.</summary>
    public MeshBuilder AddPlane(Matrix4x4 transform, Vector2 size, Color color)
    {
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        Quad(transform, new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Rotations.WorldUp, color);
        return this;
    }

    /// <summary>A ramp: full height at the back (+Z), down to the floor at the front (-Z).</summary>
    public MeshBuilder AddWedge(Matrix4x4 transform, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 a = new(-h.X, -h.Y, -h.Z), b = new(h.X, -h.Y, -h.Z);
        Vector3 c = new(h.X, -h.Y, h.Z), d = new(-h.X, -h.Y, h.Z);
        Vector3 e = new(h.X, h.Y, h.Z), f = new(-h.X, h.Y, h.Z);
        Quad(transform, a, b, c, d, -Rotations.WorldUp, color);
        Quad(transform, d, c, e, f, Vector3.UnitZ, color);
        Quad(transform, a, b, e, f, Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), color);
        Tri(transform, a, d, f, -Vector3.UnitX, color);
        Tri(transform, b, c, e, Vector3.UnitX, color);
        return this;
    }

    /// <summary>A gable roof: a prism with its ridge along Z at the top.</summary>
    public MeshBuilder AddPrism(Matrix4x4 transform, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 a = new(-h.X, -h.Y, -h.Z), b = new(h.X, -h.Y, -h.Z), r0 = new(0, h.Y, -h.Z);
        Vector3 c = new(-h.X, -h.Y, h.Z), d = new(h.X, -h.Y, h.Z), r1 = new(0, h.Y, h.Z);
        Quad(transform, a, b, d, c, -Rotations.WorldUp, color);
        Quad(transform, a, r0, r1, c, Vector3.Normalize(new Vector3(-size.Y, h.X, 0)), color);
        Quad(transform, b, r0, r1, d, Vector3.Normalize(new Vector3(size.Y, h.X, 0)), color);
        Tri(transform, a, b, r0, -Vector3.UnitZ, color);
        Tri(transform, c, d, r1, Vector3.UnitZ, color);
        return this;
    }

    /// <summary>A cylinder along Y, centred, with flat caps.</summary>
    public MeshBuilder AddCylinder(Matrix4x4 transform, float radius, float height, Color color, int segments = 16)
    {
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            (Vector3 d0, Vector3 d1) = (Ring(i, segments), Ring(i + 1, segments));
            int start = _v.Count;
            Vertex(transform, (d0 * radius) + new Vector3(0, y0, 0), d0, new((float)i / segments, 0), color);
            Vertex(transform, (d1 * radius) + new Vector3(0, y0, 0), d1, new((float)(i + 1) / segments, 0), color);
            Vertex(transform, (d1 * radius) + new Vector3(0, y1, 0), d1, new((float)(i + 1) / segments, 1), color);
            Vertex(transform, (d0 * radius) + new Vector3(0, y1, 0), d0, new((float)i / segments, 1), color);
            Vector3 side = Vector3.TransformNormal((d0 + d1) * 0.5f, NormalMatrix(transform));
            Index(start, start + 1, start + 2, side);
            Index(start, start + 2, start + 3, side);
            Tri(transform, new(0, y1, 0), d0 * radius + new Vector3(0, y1, 0), d1 * radius + new Vector3(0, y1, 0), Rotations.WorldUp, color);
            Tri(transform, new(0, y0, 0), d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0), -Rotations.WorldUp, color);
        }
        return this;
    }

    /// <summary>A cone along Y: base at the bottom, apex at the top.</summary>
    public MeshBuilder AddCone(Matrix4x4 transform, float radius, float height, Color color, int segments = 16)
    {
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        float slope = radius / MathF.Max(height, 1e-4f);
        for (int i = 0; i < segments; i++)
        {
            (Vector3 d0, Vector3 d1) = (Ring(i, segments), Ring(i + 1, segments));
            Vector3 n = Vector3.Normalize(((d0 + d1) * 0.5f) + new Vector3(0, slope, 0));
            Tri(transform, d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0), new(0, y1, 0), n, color);
            Tri(transform, new(0, y0, 0), d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0), -Rotations.WorldUp, color);
        }
        return this;
    }

    /// <summary>An ellipsoid filling <paramref name="size"/>.</summary>
    public MeshBuilder AddSphere(Matrix4x4 transform, Vector3 size, Color color, int segments = 16)
    {
        int rings = Math.Max(2, segments / 2);
        Vector3 r = size * 0.5f;
        int start = _v.Count;
        for (int y = 0; y <= rings; y++)
        {
            float phi = MathF.PI * y / rings;
            for (int x = 0; x <= segments; x++)
            {
                float theta = 2f * MathF.PI * x / segments;
                Vector3 d = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(transform, d * r, Vector3.Normalize(d / Vector3.Max(r, new Vector3(1e-4f))), new((float)x / segments, 1f - ((float)y / rings)), color);
            }
        }
        Grid(start, segments, rings);
        return this;
    }

    /// <summary>A capsule along Y: total height includes both rounded ends.</summary>
    public MeshBuilder AddCapsule(Matrix4x4 transform, float radius, float height, Color color, int segments = 16)
    {
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        int hr = Math.Max(2, segments / 4);
        int start = _v.Count;
        int rows = 0;
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int y = 0; y <= hr; y++, rows++)
            {
                float phi = (MathF.PI * 0.5f * ((hemi * hr) + y)) / hr;
                float lift = hemi == 0 ? half : -half;
                for (int x = 0; x <= segments; x++)
                {
                    float theta = 2f * MathF.PI * x / segments;
                    Vector3 d = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    Vertex(transform, (d * radius) + new Vector3(0, lift, 0), d, new((float)x / segments, (float)rows / ((2 * hr) + 1)), color);
                }
            }
        }
        Grid(start, segments, rows - 1);
        return this;
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> and tinted.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = _v.Count;
        int n = mesh.VertexCount;
        int[] t = mesh.Triangles;
        Reserve(n, t.Length);
        // One inverse for the whole mesh, not one per vertex.
        Matrix4x4 normals = NormalMatrix(transform);
        Vector3[] vertices = mesh.Vertices, meshNormals = mesh.Normals;
        Vector2[] uv = mesh.Uv;
        Color[] colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            _v.Add(Vector3.Transform(vertices[i], transform));
            _n.Add(SafeNormal(Vector3.TransformNormal(meshNormals[i], normals)));
            _uv.Add(uv[i]);
            _c.Add(colors[i] * tint);
        }
        bool mirror = transform.GetDeterminant() < 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            _t.Add(start + t[i]);
            _t.Add(start + (mirror ? t[i + 2] : t[i + 1]));
            _t.Add(start + (mirror ? t[i + 1] : t[i + 2]));
        }
        return this;
    }

    /// <summary>Makes room for that many more vertices and triangle indices, so adding them grows nothing.</summary>
    public MeshBuilder Reserve(int vertices, int indices)
    {
        int v = _v.Count + Math.Max(0, vertices);
        _v.EnsureCapacity(v);
        _n.EnsureCapacity(v);
        _uv.EnsureCapacity(v);
        _c.EnsureCapacity(v);
        _t.EnsureCapacity(_t.Count + Math.Max(0, indices));
        return this;
    }

    public Mesh ToMesh(string name) => new(name, [.. _v], [.. _n], [.. _uv], [.. _c], [.. _t]);

    /// <summary>
    /// Puts what was built into <paramref name="target"/> (a new mesh when null, made with the room asked for),
    /// allocating nothing when its arrays are the same size. With <paramref name="room"/> above 0 the arrays may also be larger
    /// than needed (the rest is degenerate triangles on the first vertex, which draw nothing and keep the
    /// bounds), and a mesh that has to grow gets that share of room more, so a merged mesh that keeps
    /// changing size (a field being worked) stops allocating once it has room.
    /// </summary>
    /// <param name="spareVertices">With room: vertices the arrays must hold beyond what was built (renderers switched off for now).</param>
    /// <param name="spareIndices">The same for triangle indices.</param>
    internal Mesh WriteTo(Mesh? target, string name, float room = 0f, int spareVertices = 0, int spareIndices = 0)
    {
        int nv = _v.Count, nt = _t.Count;
        if (room <= 0f)
            spareVertices = spareIndices = 0;
        int needV = Math.Min(Mesh.MaxVerticesPerIndexedMesh, nv + Math.Max(0, spareVertices)), needT = nt + (Math.Max(0, spareIndices) / 3 * 3);
        if (target is null && room > 0f && needV > 0)
            target = new Mesh(name, [], [], [], [], []);
        if (target is null || needV == 0)
            return target is null ? ToMesh(name) : Replace(target);
        bool fits = room > 0f ? target.Vertices.Length >= needV && target.Triangles.Length >= needT
            : target.Vertices.Length == nv && target.Triangles.Length == nt;
        if (!fits)
        {
            if (room <= 0f)
                return Replace(target);
            // Only what ran out is made anew. Indices get twice the room: they cost a twelfth of a vertex, and
            // what joins a merged mesh (a marker, a sign) often brings more triangles per vertex than it had.
            bool vertsFit = target.Vertices.Length >= needV, trisFit = target.Triangles.Length >= needT;
            int cv = Math.Min(Mesh.MaxVerticesPerIndexedMesh, Math.Max(needV, (int)(nv * (1f + room)) + (needV - nv)));
            int ct = Math.Max(needT, ((int)(nt * (1f + (2f * room))) / 3 * 3) + (needT - nt));
            target.SetGeometry(
                vertsFit ? target.Vertices : new Vector3[cv],
                vertsFit ? target.Normals : new Vector3[cv],
                vertsFit ? target.Uv : new Vector2[cv],
                vertsFit ? target.Colors : new Color[cv],
                trisFit ? target.Triangles : new int[ct]);
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_v).CopyTo(target.Vertices);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_n).CopyTo(target.Normals);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv).CopyTo(target.Uv);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_c).CopyTo(target.Colors);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_t).CopyTo(target.Triangles);
        // With nothing built (every member switched off) the arrays are kept, all filler.
        target.Vertices.AsSpan(nv).Fill(nv > 0 ? _v[0] : default);
        target.Normals.AsSpan(nv).Fill(nv > 0 ? _n[0] : Rotations.WorldUp);
        target.Uv.AsSpan(nv).Fill(nv > 0 ? _uv[0] : default);
        target.Colors.AsSpan(nv).Fill(nv > 0 ? _c[0] : default);
        target.Triangles.AsSpan(nt).Clear();
        target.GeometryWritten();
        return target;
    }

    /// <summary>Indices up to the last triangle that is not the all-zero filler <see cref="WriteTo"/> leaves in spare room.</summary>
    internal static int UsedIndices(int[] tri)
    {
        int used = tri.Length - (tri.Length % 3);
        while (used >= 3 && tri[used - 1] == 0 && tri[used - 2] == 0 && tri[used - 3] == 0)
            used -= 3;
        return used;
    }

    private Mesh Replace(Mesh target)
    {
        target.SetGeometry([.. _v], [.. _n], [.. _uv], [.. _c], [.. _t]);
        return target;
    }

    public void Clear()
    {
        _v.Clear();
        _n.Clear();
        _uv.Clear();
        _c.Clear();
        _t.Clear();
    }

    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
    }

    private static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-8f ? n / l : Rotations.WorldUp;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Rotations.WorldUp, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Ring(int i, int segments)
    {
        float a = 2f * MathF.PI * (i % segments) / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private void Vertex(Matrix4x4 m, Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(Vector3.Transform(p, m));
        _n.Add(SafeNormal(Vector3.TransformNormal(n, NormalMatrix(m))));
        _uv.Add(uv);
        _c.Add(c);
    }

    private void Quad(Matrix4x4 m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
    {
        int s = _v.Count;
        Vertex(m, a, n, new(0, 0), color);
        Vertex(m, b, n, new(1, 0), color);
        Vertex(m, c, n, new(1, 1), color);
        Vertex(m, d, n, new(0, 1), color);
        Vector3 wn = Vector3.TransformNormal(n, NormalMatrix(m));
        Index(s, s + 1, s + 2, wn);
        Index(s, s + 2, s + 3, wn);
    }

    private void Tri(Matrix4x4 m, Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color color)
    {
        int s = _v.Count;
        Vertex(m, a, n, new(0, 0), color);
        Vertex(m, b, n, new(1, 0), color);
        Vertex(m, c, n, new(0.5f, 1), color);
        Index(s, s + 1, s + 2, Vector3.TransformNormal(n, NormalMatrix(m)));
    }

    /// <summary>Rows of <paramref name="cols"/>+1 vertices: two triangles per cell, facing their normals.</summary>
    private void Grid(int start, int cols, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                int i0 = start + (y * (cols + 1)) + x, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                Vector3 n = _n[i0] + _n[i1] + _n[i2] + _n[i3];
                if (_v[i0] != _v[i1])
                    Index(i0, i1, i3, n);
                if (_v[i2] != _v[i3])
                    Index(i0, i3, i2, n);
            }
        }
    }

    /// <summary>
    /// Appends one triangle wound so it faces <paramref name="outward"/>: counter-clockwise
    /// seen from that side in our left-handed space, which is what the backend culls by.
    /// </summary>
    private void Index(int a, int b, int c, Vector3 outward)
    {
        Vector3 cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(cross, outward) > 0)
            (b, c) = (c, b);
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }
}
