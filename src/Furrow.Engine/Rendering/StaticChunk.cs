using System.Numerics;

namespace Furrow.Engine;

/// <summary>Renderers that never moved and share a batch key and a layer, merged into one world-space mesh.</summary>
public sealed class StaticChunk
{
    internal readonly List<MeshRenderer> Members = [];

    internal StaticChunk((TextureKind, Vector2, Vector2, bool) key, int layer, Material material)
    {
        Key = key;
        Layer = layer;
        Material = material;
        Id = ++s_nextId;
    }

    private static int s_nextId;

    /// <summary>Unique per chunk, for the backend's upload cache.</summary>
    public int Id { get; }

    internal (TextureKind, Vector2, Vector2, bool) Key { get; }

    /// <summary>The layer of every member, so a camera can skip the whole chunk.</summary>
    public int Layer { get; }

    /// <summary>Texture, tiling, offset and lighting of the batch; colours are in the vertices.</summary>
    public Material Material { get; }

    public Mesh? Mesh { get; internal set; }

    /// <summary>Bumped whenever <see cref="Mesh"/> is rebuilt.</summary>
    public int Version { get; internal set; }

    public int VertexCount { get; internal set; }

    public int MemberCount => Members.Count;

    /// <summary>Nothing to draw (every member is switched off): the chunk is kept for when they come back.</summary>
    public bool IsEmpty => BuiltVertexCount == 0;

    /// <summary>
    /// Room held for renderers that belong here but are switched off (an objective's marker, waiting for
    /// its turn): the mesh is made big enough for them, so their coming on allocates nothing.
    /// </summary>
    internal int ReservedVertices { get; set; }

    internal int ReservedIndices { get; set; }

    internal int ReservedMembers { get; set; }

    /// <summary>Members' <see cref="MeshRenderer.DrawDistance"/>: past it (from the chunk's nearest corner) a camera skips the chunk; 0 never.</summary>
    public float DrawDistance { get; init; }

    /// <summary>A renderer's draw distance as chunks group it: 0 for none, else at least a metre.</summary>
    internal static float DistanceOf(MeshRenderer r) =>
        float.IsFinite(r.DrawDistance) && r.DrawDistance > 0f ? MathF.Max(1f, r.DrawDistance) : 0f;

    internal bool Dirty { get; set; } = true;

    /// <summary>Has grown since it was first made: its mesh then keeps room to grow.</summary>
    internal bool Grown { get; set; }

    /// <summary>Vertices in use in <see cref="Mesh"/> when it was last made (its arrays may hold room beyond).</summary>
    internal int BuiltVertexCount { get; set; }

    /// <summary>In the batcher's list of chunks to rebuild or drop this frame.</summary>
    internal bool Queued { get; set; }

    /// <summary>Batch key, layer, ground square and draw distance: where the batcher finds this chunk.</summary>
    internal (TextureKind, Vector2, Vector2, bool, int, int, int, float) Cell { get; init; }
}
