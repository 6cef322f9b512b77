using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Put on a vehicle's root: the renderers below it are merged into one mesh per material and layer
/// for each rigid piece, so a hundred-part tractor costs a draw per paint and moving piece rather than
/// a draw per part. A piece is everything below an object that moves on its own (the root, a wheel,
/// the steering, a cab that shakes, a raised implement), down to the next such object. An object is
/// found to move at its first move, and from then on carries its own piece; <see cref="Moving"/> and
/// the wheel visuals of a <see cref="VehicleController"/> on the root carry their own from the start.
/// A part given another material, mesh or layer, switched on or off, or moved, remakes the merge on
/// the next drawn frame; a colour or texture change on a material costs nothing (it is drawn with it).
/// </summary>
public sealed class MergedParts : Behaviour
{
    /// <summary>Objects that move on their own (wheels, arms), each with its own piece from the start.</summary>
    public Transform?[] Moving = [];

    internal readonly List<MeshRenderer> Members = [];
    internal readonly List<MergedPart> Parts = [];
    internal bool Dirty;
    internal bool Listed;

    /// <summary>Drawn frames an object found moving must keep still before its piece merges back.</summary>
    private const int SettleFrames = 90;

    private readonly HashSet<Transform> _anchors = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> _fixedAnchors = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, (int Version, int Still)> _moving = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _settled = [];
    private readonly Dictionary<Transform, int> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder _builder = new();

    /// <summary>Remakes so far, for tests and benchmarks.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Merged meshes this vehicle draws before culling (its whole cost in draws).</summary>
    public int MergedDrawCount => Parts.Count;

    /// <summary>Renderers held in the merge right now.</summary>
    public int MemberCount => Members.Count;

    /// <summary>Objects that carry a piece of their own, the root included.</summary>
    public int PieceCount => _anchors.Count + _fixedAnchors.Count + 1;

    protected internal override void OnEnable()
    {
        foreach (Transform? m in Moving)
        {
            if (m is not null)
                _fixedAnchors.Add(m);
        }
        if (GetComponent<VehicleController>() is { } vc)
        {
            foreach (VehicleWheel w in vc.Wheels)
            {
                if (w.Visual is { } visual)
                    _fixedAnchors.Add(visual);
            }
        }
        StaticBatcher.AddGroup(this);
    }

    protected internal override void OnDisable() => StaticBatcher.RemoveGroup(this);

    internal void Join(MeshRenderer r)
    {
        r.Group = this;
        r.GroupAnchor = null;
        Members.Add(r);
        Dirty = true;
    }

    internal void Leave(MeshRenderer r)
    {
        r.Group = null;
        Members.Remove(r);
        Dirty = true;
    }

    /// <summary>The nearest object at or above <paramref name="t"/> that carries a piece; null off the tree.</summary>
    private Transform? AnchorOf(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, Transform) || _anchors.Contains(x) || _fixedAnchors.Contains(x))
                return x;
        }
        return null;
    }

    /// <summary>Sum of the local pose versions from the part up to its anchor: it changes exactly when something between them moves; -1 off the tree.</summary>
    private static int Signature(Transform t, Transform anchor)
    {
        int sum = 0;
        for (Transform? x = t; !ReferenceEquals(x, anchor); x = x.Parent)
        {
            if (x is null)
                return -1;
            sum += x.LocalVersion;
        }
        return sum;
    }

    /// <summary>Once per drawn frame: objects that moved get pieces of their own; a changed part remakes the merge.</summary>
    internal void Update(List<MeshRenderer> loose)
    {
        for (int i = Members.Count - 1; i >= 0; i--)
        {
            MeshRenderer r = Members[i];
            if (r.GroupAnchor is not { } anchor)
            {
                // Joined since the last remake.
                Dirty = true;
                continue;
            }
            Mesh mesh = r.Mesh;
            int sig = Signature(r.Transform, anchor);
            if (sig < 0 || mesh.VertexCount > Mesh.MaxVerticesPerIndexedMesh)
            {
                // Taken out of the vehicle (or too big to merge): drawn by itself.
                Leave(r);
                r.Dynamic = true;
                loose.Add(r);
                continue;
            }
            if (sig != r.GroupSignature)
            {
                for (Transform? x = r.Transform; x is not null && !ReferenceEquals(x, r.GroupAnchor); x = x.Parent)
                {
                    if (!_seen.TryGetValue(x, out int v) || v != x.LocalVersion)
                    {
                        _anchors.Add(x);
                        _moving[x] = (x.LocalVersion, 0);
                    }
                }
                Dirty = true;
            }
            else if (!ReferenceEquals(r.SharedMaterial, r.GroupMaterial) || !ReferenceEquals(mesh, r.GroupMesh)
                || mesh.Version != r.GroupMeshVersion || r.GameObject.Layer != r.GroupLayer)
            {
                Dirty = true;
            }
        }
        Settle();
        if (Dirty)
            Rebuild(loose);
    }

    /// <summary>An object found moving that has kept still for a while goes back into its parent's piece.</summary>
    private void Settle()
    {
        if (_moving.Count == 0)
            return;
        _settled.Clear();
        foreach (KeyValuePair<Transform, (int Version, int Still)> kv in _moving)
        {
            Transform t = kv.Key;
            int still = t.LocalVersion == kv.Value.Version ? kv.Value.Still + 1 : 0;
            if (still >= SettleFrames)
                _settled.Add(t);
            else
                _moving[t] = (t.LocalVersion, still);
        }
        foreach (Transform t in _settled)
        {
            _moving.Remove(t);
            _anchors.Remove(t);
            Dirty = true;
        }
    }

    /// <summary>Hands every part back to be drawn by itself while the component is off (they merge again when it comes back).</summary>
    internal void Release(List<MeshRenderer> loose)
    {
        foreach (MeshRenderer r in Members)
        {
            r.Group = null;
            loose.Add(r);
        }
        Members.Clear();
        Parts.Clear();
        Dirty = false;
    }

    private void Rebuild(List<MeshRenderer> loose)
    {
        Dirty = false;
        Rebuilds++;
        _seen.Clear();
        foreach (MergedPart p in Parts)
        {
            p.Members.Clear();
            p.Vertices = 0;
        }
        for (int i = Members.Count - 1; i >= 0; i--)
        {
            MeshRenderer r = Members[i];
            if (AnchorOf(r.Transform) is not { } anchor || r.Mesh.VertexCount > Mesh.MaxVerticesPerIndexedMesh)
            {
                Members.RemoveAt(i);
                r.Group = null;
                r.Dynamic = true;
                loose.Add(r);
                continue;
            }
            Material m = r.SharedMaterial;
            Mesh mesh = r.Mesh;
            int layer = r.GameObject.Layer;
            r.GroupAnchor = anchor;
            r.GroupSignature = Signature(r.Transform, anchor);
            r.GroupMaterial = m;
            r.GroupMesh = mesh;
            r.GroupMeshVersion = mesh.Version;
            r.GroupLayer = layer;
            for (Transform? x = r.Transform; x is not null && !ReferenceEquals(x, anchor); x = x.Parent)
                _seen[x] = x.LocalVersion;
            MergedPart? part = null;
            foreach (MergedPart p in Parts)
            {
                if (ReferenceEquals(p.Anchor, anchor) && ReferenceEquals(p.Material, m) && p.Layer == layer
                    && p.Vertices + mesh.VertexCount <= Mesh.MaxVerticesPerIndexedMesh)
                {
                    part = p;
                    break;
                }
            }
            if (part is null)
            {
                part = new MergedPart(anchor, m, layer);
                Parts.Add(part);
            }
            part.Members.Add(r);
            part.Vertices += mesh.VertexCount;
        }
        Parts.RemoveAll(p => p.Members.Count == 0);
        foreach (MergedPart p in Parts)
        {
            _builder.Clear();
            foreach (MeshRenderer r in p.Members)
                _builder.Add(r.Mesh, AnchorSpace(r.Transform, p.Anchor), Color.White);
            p.Mesh = _builder.WriteTo(p.Mesh, "vehicle parts");
        }
    }

    /// <summary>A part's pose in its anchor's space, from local poses only (exact whatever the anchor does).</summary>
    private static Matrix4x4 AnchorSpace(Transform t, Transform anchor)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? x = t; x is not null && !ReferenceEquals(x, anchor); x = x.Parent)
            m *= x.LocalMatrix;
        return m;
    }
}

/// <summary>The parts of one piece, material and layer, merged in the space of the piece's anchor.</summary>
internal sealed class MergedPart(Transform anchor, Material material, int layer)
{
    public Transform Anchor { get; } = anchor;

    public Material Material { get; } = material;

    public int Layer { get; } = layer;

    public List<MeshRenderer> Members { get; } = [];

    public int Vertices { get; set; }

    public Mesh? Mesh { get; set; }
}
