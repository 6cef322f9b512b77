using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Draws the still, untextured pieces below it (houses, trees, fences, walls) as a few meshes of
/// its own, so a village costs a draw or two instead of one in every 32 m square it touches. The
/// pieces keep their objects and colliders; only their renderers are switched off.
/// </summary>
public class StaticMerge : Behaviour
{
    /// <summary>Vertices per merged mesh, at most: each must fit one indexed mesh of the batcher.</summary>
    private const int MaxVertices = 60_000;

    /// <summary>
    /// Side of the ground squares merged apart, in metres; 0 merges everything below into one.
    /// Spread-out groups (woods, hedges along roads) use squares, so what is behind the camera is not drawn.
    /// </summary>
    public float CellSize;

    /// <summary>
    /// Draw distance of the merged pieces (see <see cref="MeshRenderer.DrawDistance"/>); 0 keeps each
    /// piece's own, so small props merged here still drop out far away while silhouettes stay.
    /// </summary>
    public float DrawDistance;

    private bool _merged;

    protected override void Start()
    {
        if (_merged)
            return;
        _merged = true;
        var cells = new Dictionary<(int, int, float), List<MeshRenderer>>();
        var order = new List<(int, int, float)>();
        bool square = float.IsFinite(CellSize) && CellSize >= 1f;
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r))
                continue;
            Vector3 p = r.Transform.Position;
            (int x, int z) square2 = square && float.IsFinite(p.X) && float.IsFinite(p.Z)
                ? ((int)Math.Clamp(MathF.Floor(p.X / CellSize), -1e6f, 1e6f), (int)Math.Clamp(MathF.Floor(p.Z / CellSize), -1e6f, 1e6f))
                : (0, 0);
            // Pieces with different draw distances stay apart, so one prop's distance never hides a building.
            (int, int, float) cell = (square2.x, square2.z, DistanceOf(r));
            if (!cells.TryGetValue(cell, out List<MeshRenderer>? list))
            {
                list = [];
                cells[cell] = list;
                order.Add(cell);
            }
            list.Add(r);
        }
        int part = 0;
        foreach ((int, int, float) cell in order)
        {
            List<MeshRenderer> pieces = cells[cell];
            int start = 0;
            while (start < pieces.Count)
            {
                int end = start, verts = 0;
                while (end < pieces.Count && (end == start || verts + pieces[end].Mesh.VertexCount <= MaxVertices))
                {
                    verts += pieces[end].Mesh.VertexCount;
                    end++;
                }
                if (verts <= MaxVertices)
                    Build(pieces, start, end, part++, cell.Item3);
                start = end;
            }
        }
    }

    private bool Mergeable(MeshRenderer r)
    {
        if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.IsDynamic || r.GameObject.Layer != GameObject.Layer || r.MaterialAsset is not null)
            return false;
        // A merge further down (small props with their own draw distance) takes its own pieces.
        if (!ReferenceEquals(r.GetComponentInParent<StaticMerge>(), this))
            return false;
        if (r.Texture != TextureKind.None || r.Unlit || r.TextureScale != Vector2.One)
            return false;
        // Anything that moves or animates on its own keeps its renderer.
        return r.GetComponentInParent<Rigidbody>() is null && r.GameObject.GetComponent<Animator>() is null;
    }

    private float DistanceOf(MeshRenderer r)
    {
        if (float.IsFinite(DrawDistance) && DrawDistance > 0f)
            return DrawDistance;
        return float.IsFinite(r.DrawDistance) && r.DrawDistance > 0f ? r.DrawDistance : 0f;
    }

    private void Build(List<MeshRenderer> pieces, int start, int end, int part, float drawDistance)
    {
        // The merged piece stands at the middle of what it draws, so the batcher's squares still
        // tell near from far.
        Vector3 centre = Vector3.Zero;
        for (int i = start; i < end; i++)
            centre += pieces[i].Transform.Position;
        centre /= end - start;
        var go = new GameObject("Merged" + part.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.SetActive(false);
        go.Layer = GameObject.Layer;
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.Identity;
        Matrix4x4.Invert(go.Transform.WorldMatrix, out Matrix4x4 toLocal);
        var b = new MeshBuilder();
        int vertices = 0, indices = 0;
        for (int i = start; i < end; i++)
        {
            vertices += pieces[i].Mesh.VertexCount;
            indices += pieces[i].Mesh.Triangles.Length;
        }
        b.Reserve(vertices, indices);
        for (int i = start; i < end; i++)
        {
            MeshRenderer r = pieces[i];
            b.Add(r.Mesh, r.Transform.WorldMatrix * toLocal, r.Color);
            r.Enabled = false;
        }
        MeshRenderer merged = go.AddComponent<MeshRenderer>();
        merged.Shape = Shape.Custom;
        merged.CustomMesh = b.ToMesh(GameObject.Name + "Merged");
        merged.DrawDistance = drawDistance;
        go.SetActive(true);
    }
}
