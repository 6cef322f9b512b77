namespace Furrow.Engine;

/// <summary>
/// Sorts enabled renderers into merged static chunks (one per batch key and layer, at most
/// <see cref="Mesh.MaxVerticesPerIndexedMesh"/> vertices each) and a list drawn one by one.
/// A static renderer that moves leaves its chunk for good; one that changes layer changes chunk;
/// only touched chunks rebuild.
/// </summary>
public static class StaticBatcher
{
    private static readonly CurrentSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal static void Use(State? state) => s_state.Use(state);

    /// <summary>One engine's share of this service.</summary>
    internal sealed class State
    {
        public List<MeshRenderer> Static = [];
        public List<MeshRenderer> Dynamic = [];
        public List<StaticChunk> Chunks = [];
        public int Rebuilds;
    }

    public static IReadOnlyList<StaticChunk> Chunks => S.Chunks;

    public static IReadOnlyList<MeshRenderer> DynamicRenderers => S.Dynamic;

    public static int StaticRendererCount => S.Static.Count;

    /// <summary>Chunks rebuilt since the last reset; the benchmark and tests watch it.</summary>
    public static int Rebuilds { get => S.Rebuilds; private set => S.Rebuilds = value; }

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
            S.Dynamic.Add(r);
            return;
        }
        S.Static.Add(r);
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
            S.Static.Remove(r);
        }
        else
        {
            S.Dynamic.Remove(r);
        }
    }

    internal static void MakeDynamic(MeshRenderer r)
    {
        r.Dynamic = true;
        if (r.Chunk is null)
            return;
        Leave(r);
        S.Static.Remove(r);
        S.Dynamic.Add(r);
    }

    /// <summary>Once per drawn frame: notice moves and material changes, then rebuild touched chunks.</summary>
    public static void Update()
    {
        for (int i = S.Static.Count - 1; i >= 0; i--)
        {
            MeshRenderer r = S.Static[i];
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
        for (int i = S.Chunks.Count - 1; i >= 0; i--)
        {
            StaticChunk c = S.Chunks[i];
            if (c.Members.Count == 0)
            {
                S.Chunks.RemoveAt(i);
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
        foreach (StaticChunk c in S.Chunks)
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
            S.Chunks.Add(chunk);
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
