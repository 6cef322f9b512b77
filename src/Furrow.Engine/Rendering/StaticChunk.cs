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

    internal bool Dirty { get; set; } = true;

    /// <summary>In the batcher's list of chunks to rebuild or drop this frame.</summary>
    internal bool Queued { get; set; }

    /// <summary>Batch key, layer and ground square: where the batcher finds this chunk.</summary>
    internal (TextureKind, Vector2, Vector2, bool, int, int, int) Cell { get; init; }
}
