using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Sorts enabled renderers into merged static chunks (one per batch key, layer, draw distance and
/// <see cref="CellSize"/> square of the ground, at most <see cref="Mesh.MaxVerticesPerIndexedMesh"/>
/// vertices each) and a list drawn one by one. Small chunks let a camera skip what it cannot see and
/// keep a rebuild small. A static renderer that moves leaves its chunk for good; one that changes
/// layer changes chunk; only touched chunks rebuild.
/// Still renderers cost nothing per frame: moves, layer, material and mesh changes are reported as
/// they happen, and the renderers' own fields (colour, shape, size) are looked over a slice per frame.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Side of the ground square one chunk covers, in metres; squares are centred on the origin.</summary>
    public const float CellSize = 32f;

    /// <summary>How many still renderers have their own fields looked over each frame, at least.</summary>
    private const int SweepPerFrame = 256;

    private static readonly CurrentSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal static void Use(State? state) => s_state.Use(state);

    /// <summary>One engine's share of this service.</summary>
    internal sealed class State
    {
        public List<MeshRenderer> Static = [];
        public List<MeshRenderer> Dynamic = [];
        public List<StaticChunk> Chunks = [];
        public Dictionary<(TextureKind, Vector2, Vector2, bool, int, int, int, float), List<StaticChunk>> Cells = [];
        public List<MeshRenderer> Pending = [];
        public List<MeshRenderer> Touched = [];
        public HashSet<Transform> Moved = new(ReferenceEqualityComparer.Instance);
        public HashSet<Material> ChangedMaterials = new(ReferenceEqualityComparer.Instance);
        public HashSet<Mesh> ChangedMeshes = new(ReferenceEqualityComparer.Instance);
        public Dictionary<Material, HashSet<MeshRenderer>> ByMaterial = new(ReferenceEqualityComparer.Instance);
        public Dictionary<Mesh, HashSet<MeshRenderer>> ByMesh = new(ReferenceEqualityComparer.Instance);

        /// <summary>Users lists not in use, made ahead (a marker may come on in a material no still renderer had yet).</summary>
        public Stack<HashSet<MeshRenderer>> SpareUsers = new(64);
        public List<MeshRenderer> Scratch = [];
        public List<StaticChunk> DirtyChunks = [];
        public List<MergedParts> Groups = [];
        public MeshBuilder Builder = new();
        public int Sweep;
        public int ReservedCount;
        public int Rebuilds;

        internal void TransformMoved(Transform t) => Moved.Add(t);

        internal void MaterialChanged(Material m) => ChangedMaterials.Add(m);

        internal void MeshChanged(Mesh m) => ChangedMeshes.Add(m);
    }

    public static IReadOnlyList<StaticChunk> Chunks => S.Chunks;

    public static IReadOnlyList<MeshRenderer> DynamicRenderers => S.Dynamic;

    public static int StaticRendererCount => S.Static.Count + S.Pending.Count;

    /// <summary>Chunks rebuilt since the last reset; the benchmark and tests watch it.</summary>
    public static int Rebuilds { get => S.Rebuilds; private set => S.Rebuilds = value; }

    internal static void Add(MeshRenderer r)
    {
        if (r.Registered)
            return;
        r.Registered = true;
        r.SeenTransformVersion = r.Transform.Version;
        if (!r.Dynamic && r.GetComponentInParent<MergedParts>() is { Listed: true } group)
        {
            Release(r);
            group.Join(r);
            return;
        }
        if (r.Dynamic)
        {
            Release(r);
            S.Dynamic.Add(r);
            return;
        }
        // Placed at the next frame: code that adds a renderer usually sets its size and colour right after.
        r.StaticIndex = S.Pending.Count;
        r.PendingPlace = true;
        S.Pending.Add(r);
        Watch(r.Transform);
    }

    internal static void Remove(MeshRenderer r)
    {
        if (!r.Registered)
            return;
        r.Registered = false;
        if (r.Group is { } group)
        {
            group.Leave(r);
            return;
        }
        if (r.PendingPlace)
        {
            r.PendingPlace = false;
            SwapRemove(S.Pending, r);
        }
        else if (r.Chunk is not null)
        {
            StaticChunk c = r.Chunk;
            Mesh built = r.SeenMesh ?? r.Mesh;
            Leave(r);
            SwapRemove(S.Static, r);
            // Switched off, it keeps its room: coming on again (a marker's next turn) allocates nothing.
            Hold(r, c, built.VertexCount, built.Triangles.Length);
        }
        else
        {
            S.Dynamic.Remove(r);
        }
    }

    internal static void MakeDynamic(MeshRenderer r)
    {
        r.Dynamic = true;
        Release(r);
        if (r.Group is { } group)
        {
            group.Leave(r);
            S.Dynamic.Add(r);
            return;
        }
        if (r.PendingPlace)
        {
            r.PendingPlace = false;
            SwapRemove(S.Pending, r);
            S.Dynamic.Add(r);
            return;
        }
        if (r.Chunk is null)
            return;
        Leave(r);
        SwapRemove(S.Static, r);
        S.Dynamic.Add(r);
    }

    /// <summary>A registered still renderer whose material or mesh was replaced: looked at next frame.</summary>
    internal static void Touch(MeshRenderer r)
    {
        if (r.Group is { } group)
        {
            group.Dirty = true;
            return;
        }
        if (!r.Registered || r.Chunk is null || r.TouchQueued)
            return;
        r.TouchQueued = true;
        S.Touched.Add(r);
    }

    internal static void Watch(Transform t) => t.StaticWatch = S;

    /// <summary>Vehicles whose still parts are merged, in the order they came on.</summary>
    public static IReadOnlyList<MergedParts> Groups => S.Groups;

    /// <summary>A vehicle's merge switched on: it takes the still renderers already below it.</summary>
    internal static void AddGroup(MergedParts g)
    {
        if (g.Listed)
            return;
        g.Listed = true;
        S.Groups.Add(g);
        foreach (MeshRenderer r in g.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Registered && !r.Dynamic && r.Group is null)
            {
                Remove(r);
                Add(r);
            }
        }
    }

    internal static void RemoveGroup(MergedParts g)
    {
        if (!g.Listed)
            return;
        g.Listed = false;
        S.Groups.Remove(g);
        g.Release(S.Dynamic);
    }

    /// <summary>Once per drawn frame: place new renderers, look at reported changes, then rebuild touched chunks.</summary>
    public static void Update()
    {
        State s = S;
        for (int i = 0; i < s.Pending.Count; i++)
        {
            MeshRenderer r = s.Pending[i];
            r.PendingPlace = false;
            if (r.Transform.Version != r.SeenTransformVersion || r.Mesh.VertexCount > Mesh.MaxVerticesPerIndexedMesh)
            {
                r.Dynamic = true;
                Release(r);
                s.Dynamic.Add(r);
                continue;
            }
            r.SeenTransformVersion = r.Transform.Version;
            r.StaticIndex = s.Static.Count;
            s.Static.Add(r);
            Remember(r);
            Place(r);
        }
        s.Pending.Clear();
        for (int i = 0; i < s.Groups.Count; i++)
            s.Groups[i].Update(s.Dynamic);

        foreach (Transform t in s.Moved)
        {
            List<Component> components = t.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { Chunk: not null } r)
                    Check(r);
            }
        }
        s.Moved.Clear();
        foreach (Material m in s.ChangedMaterials)
            CheckAll(s, s.ByMaterial.GetValueOrDefault(m));
        s.ChangedMaterials.Clear();
        foreach (Mesh m in s.ChangedMeshes)
            CheckAll(s, s.ByMesh.GetValueOrDefault(m));
        s.ChangedMeshes.Clear();
        for (int i = 0; i < s.Touched.Count; i++)
        {
            MeshRenderer r = s.Touched[i];
            r.TouchQueued = false;
            if (r.Chunk is not null)
                Check(r);
        }
        s.Touched.Clear();

        // Fields written straight on a renderer (colour, shape, size) have no hook: a slice a frame.
        int n = Math.Min(s.Static.Count, Math.Max(SweepPerFrame, s.Static.Count / 30));
        for (int k = 0; k < n && s.Static.Count > 0; k++)
        {
            if (s.Sweep >= s.Static.Count)
                s.Sweep = 0;
            MeshRenderer r = s.Static[s.Sweep];
            Check(r);
            if (s.Sweep < s.Static.Count && ReferenceEquals(s.Static[s.Sweep], r))
                s.Sweep++;
        }

        for (int i = 0; i < s.DirtyChunks.Count; i++)
        {
            StaticChunk c = s.DirtyChunks[i];
            c.Queued = false;
            if (c.Members.Count == 0 && c.ReservedMembers > 0 && c.Mesh is { } held
                && held.Vertices.Length >= c.ReservedVertices && held.Triangles.Length >= c.ReservedIndices)
            {
                // Every member switched off and the arrays made: nothing to draw or rebuild until one comes back.
                c.VertexCount = c.BuiltVertexCount = 0;
                c.Dirty = false;
                continue;
            }
            if (c.Members.Count == 0 && c.ReservedMembers == 0)
            {
                s.Chunks.Remove(c);
                if (s.Cells.TryGetValue(c.Cell, out List<StaticChunk>? list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                        s.Cells.Remove(c.Cell);
                }
                continue;
            }
            if (c.Dirty)
                Rebuild(c);
        }
        s.DirtyChunks.Clear();
    }

    private static void CheckAll(State s, HashSet<MeshRenderer>? users)
    {
        if (users is null)
            return;
        // A copy: a check can move a renderer to another material's list.
        s.Scratch.Clear();
        s.Scratch.AddRange(users);
        for (int i = 0; i < s.Scratch.Count; i++)
            Check(s.Scratch[i]);
        s.Scratch.Clear();
    }

    /// <summary>Compares a still renderer with what its chunk holds and moves or marks it.</summary>
    private static void Check(MeshRenderer r)
    {
        if (r.Chunk is null)
            return;
        if (r.Transform.Version != r.SeenTransformVersion)
        {
            MakeDynamic(r);
            return;
        }
        Material m = r.SharedMaterial;
        Mesh mesh = r.Mesh;
        bool sameLayer = r.Chunk.Layer == r.GameObject.Layer && r.Chunk.DrawDistance == StaticChunk.DistanceOf(r);
        if (sameLayer && ReferenceEquals(m, r.SeenMaterial) && m.Version == r.SeenMaterialVersion
            && ReferenceEquals(mesh, r.SeenMesh) && mesh.Version == r.SeenMeshVersion)
            return;
        if (mesh.VertexCount > Mesh.MaxVerticesPerIndexedMesh)
        {
            MakeDynamic(r);
            return;
        }
        if (!sameLayer || r.Chunk.Key != m.BatchKey || !ReferenceEquals(mesh, r.SeenMesh) || mesh.Version != r.SeenMeshVersion)
        {
            Leave(r);
            Remember(r);
            Place(r);
        }
        else
        {
            MarkDirty(r.Chunk);
            Remember(r);
        }
    }

    private static void Remember(MeshRenderer r)
    {
        Material m = r.SharedMaterial;
        Mesh mesh = r.Mesh;
        if (!ReferenceEquals(m, r.SeenMaterial))
        {
            Unlist(S.ByMaterial, r.SeenMaterial, r);
            Users(S.ByMaterial, m).Add(r);
            m.StaticWatch = S;
        }
        if (!ReferenceEquals(mesh, r.SeenMesh))
        {
            Unlist(S.ByMesh, r.SeenMesh, r);
            Users(S.ByMesh, mesh).Add(r);
            mesh.StaticWatch = S;
        }
        r.SeenMaterial = m;
        r.SeenMaterialVersion = m.Version;
        r.SeenMesh = mesh;
        r.SeenMeshVersion = mesh.Version;
    }

    private static void Unlist<T>(Dictionary<T, HashSet<MeshRenderer>> map, T? key, MeshRenderer r)
        where T : class
    {
        if (key is not null && map.TryGetValue(key, out HashSet<MeshRenderer>? set))
        {
            set.Remove(r);
            if (set.Count == 0)
            {
                map.Remove(key);
                S.SpareUsers.Push(set);
            }
        }
    }

    private static HashSet<MeshRenderer> Users<T>(Dictionary<T, HashSet<MeshRenderer>> map, T key)
        where T : notnull
    {
        if (!map.TryGetValue(key, out HashSet<MeshRenderer>? set))
        {
            set = S.SpareUsers.TryPop(out HashSet<MeshRenderer>? spare) ? spare : NewUsers();
            map[key] = set;
        }
        return set;
    }

    private static HashSet<MeshRenderer> NewUsers() => new(4, ReferenceEqualityComparer.Instance);

    private static void Place(MeshRenderer r)
    {
        Material m = r.SharedMaterial;
        int verts = r.Mesh.VertexCount;
        var cell = CellKey(r, m);
        StaticChunk? chunk = null;
        if (r.Reservation is { } held)
        {
            Release(r);
            if (held.Cell == cell && Fits(held, verts))
                chunk = held;
        }
        chunk ??= FindOrMake(cell, m, verts);
        chunk.Members.Add(r);
        chunk.VertexCount += verts;
        MarkDirty(chunk);
        r.Chunk = chunk;
        Watch(r.Transform);
    }

    private static bool Fits(StaticChunk c, int verts) => c.VertexCount + c.ReservedVertices + verts <= Mesh.MaxVerticesPerIndexedMesh;

    /// <summary>Batch key, layer, ground square and draw distance of a still renderer with material <paramref name="m"/>.</summary>
    private static (TextureKind, Vector2, Vector2, bool, int, int, int, float) CellKey(MeshRenderer r, Material m)
    {
        (TextureKind, Vector2, Vector2, bool) key = m.BatchKey;
        Vector3 at = r.Transform.Position;
        return (key.Item1, key.Item2, key.Item3, key.Item4, r.GameObject.Layer, CellOf(at.X), CellOf(at.Z), StaticChunk.DistanceOf(r));
    }

    private static StaticChunk FindOrMake((TextureKind, Vector2, Vector2, bool, int, int, int, float) cell, Material m, int verts)
    {
        List<StaticChunk> list = CellChunks(cell);
        foreach (StaticChunk c in list)
        {
            if (Fits(c, verts))
                return c;
        }
        Material look = m.Clone();
        look.Color = Color.White;
        var chunk = new StaticChunk((cell.Item1, cell.Item2, cell.Item3, cell.Item4), cell.Item5, look) { Cell = cell, DrawDistance = cell.Item8 };
        list.Add(chunk);
        S.Chunks.Add(chunk);
        return chunk;
    }

    /// <summary>
    /// Gives a still renderer that is switched off its room in the chunk it will join, so that its coming
    /// on in play (an objective's marker, a yard's gate) builds into arrays already made.
    /// </summary>
    internal static void Reserve(MeshRenderer r)
    {
        if (r.Registered || r.Dynamic || r.Reservation is not null || r.Destroyed)
            return;
        Mesh mesh = r.Mesh;
        int verts = mesh.VertexCount;
        if (verts == 0 || verts > Mesh.MaxVerticesPerIndexedMesh)
            return;
        Material m = r.SharedMaterial;
        Hold(r, FindOrMake(CellKey(r, m), m, verts), verts, mesh.Triangles.Length);
        State s = S;
        s.Static.EnsureCapacity(s.Static.Count + s.Pending.Count + s.ReservedCount);
        s.Pending.EnsureCapacity(s.ReservedCount);
        // The material's and mesh's lists of users, made now rather than on the first switch-on, with
        // room for every renderer waiting, as they may share a material or a mesh.
        HashSet<MeshRenderer> byMaterial = Users(s.ByMaterial, m), byMesh = Users(s.ByMesh, mesh);
        byMaterial.EnsureCapacity(byMaterial.Count + s.ReservedCount);
        byMesh.EnsureCapacity(byMesh.Count + s.ReservedCount);
        // It may come on in another material (a marker's colour is set as it comes on): a list for that one too.
        if (s.SpareUsers.Count < s.ReservedCount)
            s.SpareUsers.Push(NewUsers());
        s.ByMaterial.EnsureCapacity(s.ByMaterial.Count + 1);
        m.StaticWatch = s;
        mesh.StaticWatch = s;
    }

    private static void Hold(MeshRenderer r, StaticChunk c, int verts, int indices)
    {
        if (r.Destroyed || r.Dynamic)
            return;
        r.Reservation = c;
        r.ReservedVertices = verts;
        r.ReservedIndices = indices;
        c.ReservedVertices += verts;
        c.ReservedIndices += indices;
        c.ReservedMembers++;
        c.Members.EnsureCapacity(c.Members.Count + c.ReservedMembers);
        S.ReservedCount++;
        MarkDirty(c);
    }

    /// <summary>Gives back the room a switched-off renderer held (it came on, or is gone).</summary>
    internal static void Release(MeshRenderer r)
    {
        if (r.Reservation is not { } c)
            return;
        r.Reservation = null;
        c.ReservedVertices -= r.ReservedVertices;
        c.ReservedIndices -= r.ReservedIndices;
        c.ReservedMembers--;
        S.ReservedCount--;
        if (c.Members.Count == 0 && c.ReservedMembers == 0)
            MarkDirty(c);
    }

    private static List<StaticChunk> CellChunks((TextureKind, Vector2, Vector2, bool, int, int, int, float) cell)
    {
        if (!S.Cells.TryGetValue(cell, out List<StaticChunk>? list))
        {
            list = [];
            S.Cells[cell] = list;
        }
        return list;
    }

    private static int CellOf(float v) => float.IsFinite(v) ? (int)MathF.Floor((v / CellSize) + 0.5f) : 0;

    private static void Leave(MeshRenderer r)
    {
        StaticChunk c = r.Chunk!;
        c.Members.Remove(r);
        c.VertexCount -= r.SeenMesh?.VertexCount ?? r.Mesh.VertexCount;
        MarkDirty(c);
        r.Chunk = null;
        Unlist(S.ByMaterial, r.SeenMaterial, r);
        Unlist(S.ByMesh, r.SeenMesh, r);
        r.SeenMaterial = null;
        r.SeenMesh = null;
    }

    private static void MarkDirty(StaticChunk c)
    {
        c.Dirty = true;
        if (c.Queued)
            return;
        c.Queued = true;
        S.DirtyChunks.Add(c);
    }

    private static void SwapRemove(List<MeshRenderer> list, MeshRenderer r)
    {
        int i = r.StaticIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r))
        {
            i = list.IndexOf(r);
            if (i < 0)
                return;
        }
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].StaticIndex = i;
        list.RemoveAt(last);
        r.StaticIndex = -1;
    }

    private static void Rebuild(StaticChunk c)
    {
        // One builder for every rebuild: its lists keep their size, and a chunk of the same size reuses its arrays.
        MeshBuilder b = S.Builder;
        b.Clear();
        foreach (MeshRenderer r in c.Members)
            b.Add(r.Mesh, r.Transform.WorldMatrix, r.SharedMaterial.Color);
        // A chunk that has grown once (a field's tiles moving in as they are worked) is given room to grow again.
        // Made with room from the start (a quarter more, about 1 MiB over a level's chunks): what comes on in
        // play (an objective's marker) joins the arrays a chunk has, and what leaves it needs no new ones.
        c.Mesh = b.WriteTo(c.Mesh, "static chunk", 0.25f, c.ReservedVertices, c.ReservedIndices);
        c.Grown |= c.Version > 0 && b.VertexCount > c.BuiltVertexCount;
        c.VertexCount = c.BuiltVertexCount = b.VertexCount;
        c.Version++;
        c.Dirty = false;
        Rebuilds++;
    }
}
