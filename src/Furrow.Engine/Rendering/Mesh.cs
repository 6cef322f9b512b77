using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Triangles with normals, texture coordinates and vertex colours. Built by
/// <see cref="MeshBuilder"/>; the backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxVerticesPerIndexedMesh = 65_535;

    private static int s_nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException("every vertex needs a normal, a texture coordinate and a colour");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("the index list is not made of triangles", nameof(triangles));
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Colors = colors;
        Triangles = triangles;
        Id = Interlocked.Increment(ref s_nextId);
        RecalculateBounds();
    }

    /// <summary>Unique per mesh for the life of the process: the backend keys uploads on it.</summary>
    public int Id { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Vector2[] Uv { get; private set; }

    public Color[] Colors { get; private set; }

    public int[] Triangles { get; private set; }

    public int VertexCount => Vertices.Length;

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped whenever the geometry changes.</summary>
    public int Version { get; private set; }

    /// <summary>The static batcher merging this mesh into chunks, told when it changes.</summary>
    internal StaticBatcher.State? StaticWatch;

    /// <summary>Replaces the geometry (for meshes that change shape, such as a crop heap).</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        var check = new Mesh(Name, vertices, normals, uv, colors, triangles);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Uv = check.Uv;
        Colors = check.Colors;
        Triangles = check.Triangles;
        RecalculateBounds();
        Version++;
        StaticWatch?.MeshChanged(this);
    }

    /// <summary>The arrays were written over in place (same sizes, indices already valid).</summary>
    internal void GeometryWritten()
    {
        RecalculateBounds();
        Version++;
        StaticWatch?.MeshChanged(this);
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
