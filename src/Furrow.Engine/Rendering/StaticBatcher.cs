namespace Furrow.Engine;

/// <summary>
/// Sorts enabled renderers into merged static chunks (one per batch key and layer, at most
/// <see cref="Mesh.MaxVerticesPerIndexedMesh"/> vertices each) and a list drawn one by one.
/// A static renderer that moves leaves its chunk for good; one that changes layer changes chunk;
/// only touched chunks rebuild.
/// </summary>
public static class StaticBatcher
{
    private static readonly List<MeshRenderer> s_static = [];
    private static readonly List<MeshRenderer> s_dynamic = [];
    private static readonly List<StaticChunk> s_chunks = [];

    static StaticBatcher()
    {
        EngineState.Reset += Reset;
    }

    public static IReadOnlyList<StaticChunk> Chunks => s_chunks;

    public static IReadOnlyList<MeshRenderer> DynamicRenderers => s_dynamic;

    public static int StaticRendererCount => s_static.Count;

    /// <summary>Chunks rebuilt since the last reset; the benchmark and tests watch it.</summary>
    public static int Rebuilds { get; private set; }

    internal static void Reset()
    {
        foreach (MeshRenderer r in s_static)
            Forget(r);
        foreach (MeshRenderer r in s_dynamic)
            Forget(r);
        s_static.Clear();
        s_dynamic.Clear();
        s_chunks.Clear();
        Rebuilds = 0;
    }

    private static void Forget(MeshRenderer r)
    {
        r.Registered = false;
        r.Chunk = null;
    }

    internal static void Add(MeshRenderer r)
    {
        if (r.Registered)
            return;
        r.Registered = true;
        r.SeenTransformVersion = r.Transform.Version;
        Remember(r);
        if (r.Dynamic || r.Mesh.VertexCount > Mesh.MaxVerticesPerIndexedMesh)
        {
            r.Dynamic = true;
            s_dynamic.Add(r);
            return;
        }
        s_static.Add(r);
        Place(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        if (!r.Registered)
            return;
        r.Registered = false;
        if (r.Chunk is not null)
        {
            Leave(r);
            s_static.Remove(r);
        }
        else
        {
            s_dynamic.Remove(r);
        }
    }

    internal static void MakeDynamic(MeshRenderer r)
    {
        r.Dynamic = true;
        if (r.Chunk is null)
            return;
        Leave(r);
        s_static.Remove(r);
        s_dynamic.Add(r);
    }

    /// <summary>Once per drawn frame: notice moves and material changes, then rebuild touched chunks.</summary>
    public static void Update()
    {
        for (int i = s_static.Count - 1; i >= 0; i--)
        {
            MeshRenderer r = s_static[i];
            if (r.Transform.Version != r.SeenTransformVersion)
            {
                MakeDynamic(r);
                continue;
            }
            Material m = r.SharedMaterial;
            Mesh mesh = r.Mesh;
            bool sameLayer = r.Chunk!.Layer == r.GameObject.Layer;
            if (sameLayer && ReferenceEquals(m, r.SeenMaterial) && m.Version == r.SeenMaterialVersion
                && ReferenceEquals(mesh, r.SeenMesh) && mesh.Version == r.SeenMeshVersion)
                continue;
            if (!sameLayer || r.Chunk.Key != m.BatchKey || !ReferenceEquals(mesh, r.SeenMesh) || mesh.Version != r.SeenMeshVersion)
            {
                Leave(r);
                Remember(r);
                Place(r);
            }
            else
            {
                r.Chunk.Dirty = true;
                Remember(r);
            }
        }
        for (int i = s_chunks.Count - 1; i >= 0; i--)
        {
            StaticChunk c = s_chunks[i];
            if (c.Members.Count == 0)
            {
                s_chunks.RemoveAt(i);
                continue;
            }
            if (c.Dirty)
                Rebuild(c);
        }
    }

    private static void Remember(MeshRenderer r)
    {
        r.SeenMaterial = r.SharedMaterial;
        r.SeenMaterialVersion = r.SeenMaterial.Version;
        r.SeenMesh = r.Mesh;
        r.SeenMeshVersion = r.SeenMesh.Version;
    }

    private static void Place(MeshRenderer r)
    {
        Material m = r.SharedMaterial;
        int verts = r.Mesh.VertexCount, layer = r.GameObject.Layer;
        StaticChunk? chunk = null;
        foreach (StaticChunk c in s_chunks)
        {
            if (c.Key == m.BatchKey && c.Layer == layer && c.VertexCount + verts <= Mesh.MaxVerticesPerIndexedMesh)
            {
                chunk = c;
                break;
            }
        }
        if (chunk is null)
        {
            Material look = m.Clone();
            look.Color = Color.White;
            chunk = new StaticChunk(m.BatchKey, layer, look);
            s_chunks.Add(chunk);
        }
        chunk.Members.Add(r);
        chunk.VertexCount += verts;
        chunk.Dirty = true;
        r.Chunk = chunk;
    }

    private static void Leave(MeshRenderer r)
    {
        StaticChunk c = r.Chunk!;
        c.Members.Remove(r);
        c.VertexCount -= r.SeenMesh?.VertexCount ?? r.Mesh.VertexCount;
        c.Dirty = true;
        r.Chunk = null;
    }

    private static void Rebuild(StaticChunk c)
    {
        var b = new MeshBuilder();
        foreach (MeshRenderer r in c.Members)
            b.Add(r.Mesh, r.Transform.WorldMatrix, r.SharedMaterial.Color);
        c.Mesh = b.ToMesh($"static chunk {c.Id}");
        c.VertexCount = c.Mesh.VertexCount;
        c.Version++;
        c.Dirty = false;
        Rebuilds++;
    }
}
