using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Draws a mesh with a material. Scene files usually give a primitive <see cref="Shape"/>
/// and size, or a model by asset ("mesh:NAME"); colour and texture make the material.
/// A renderer whose object never moves is merged with others into static batches.
/// </summary>
public class MeshRenderer : Behaviour
{
    public Shape Shape = Shape.Box;
    public Vector3 Size = Vector3.One;
    public int Segments = 16;
    public Mesh? CustomMesh;
    public Color Color = Color.White;
    public TextureKind Texture;
    public Vector2 TextureScale = Vector2.One;
    public bool Unlit;
    /// <summary>A preset by asset ("material:Soil"); when set it replaces colour and texture.</summary>
    public Material? MaterialAsset;
    /// <summary>
    /// Metres from the camera past which a perspective camera leaves this renderer out (small props:
    /// a crate far off is a few pixels inside the fog); 0 draws it at any distance.
    /// </summary>
    public float DrawDistance;

    private Mesh? _mesh;
    private bool _meshSet;
    private (Shape, Vector3, int, Mesh?) _meshKey;
    private Material? _shared;
    private bool _sharedSet;
    private (Color, TextureKind, Vector2, bool, Material?) _materialKey;
    private Material? _own;

    // Batching state, owned by the static batcher.
    internal StaticChunk? Chunk;
    internal int StaticIndex = -1;
    internal bool PendingPlace;
    internal bool TouchQueued;
    internal bool Registered;
    internal bool Dynamic;
    internal int SeenTransformVersion;
    internal Material? SeenMaterial;
    internal int SeenMaterialVersion;
    internal Mesh? SeenMesh;
    internal int SeenMeshVersion;
    // Room this renderer holds in a chunk while it is switched off, and how much.
    internal StaticChunk? Reservation;
    internal int ReservedVertices;
    internal int ReservedIndices;

    // Merge state, owned by the vehicle's MergedParts.
    internal MergedParts? Group;
    internal Transform? GroupAnchor;
    internal int GroupSignature;
    internal Material? GroupMaterial;
    internal Mesh? GroupMesh;
    internal int GroupMeshVersion;
    internal int GroupLayer;

    public Mesh Mesh
    {
        get
        {
            // Made from the fields until code sets a mesh; follows later changes of the fields.
            if (!_meshSet && (_mesh is null || _meshKey != (Shape, Size, Segments, CustomMesh)))
            {
                _meshKey = (Shape, Size, Segments, CustomMesh);
                _mesh = CustomMesh ?? MeshBuilder.Primitive(Shape, Size, Segments);
            }
            return _mesh!;
        }
        set
        {
            _mesh = value;
            _meshSet = value is not null;
            StaticBatcher.Touch(this);
        }
    }

    /// <summary>The material in use, shared with every renderer that has the same one.</summary>
    public Material SharedMaterial
    {
        get
        {
            if (_own is not null)
                return _own;
            if (!_sharedSet && _materialKey != (Color, Texture, TextureScale, Unlit, MaterialAsset))
            {
                _materialKey = (Color, Texture, TextureScale, Unlit, MaterialAsset);
                _shared = MaterialAsset;
            }
            _shared ??= MaterialCache.Get(Color, Texture, TextureScale, Unlit);
            return _shared;
        }
        set
        {
            _shared = value;
            _sharedSet = value is not null;
            _own = null;
            StaticBatcher.Touch(this);
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use; changes touch only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (_own is null)
            {
                _own = SharedMaterial.Clone();
                StaticBatcher.Touch(this);
            }
            return _own;
        }
        set
        {
            _own = value;
            StaticBatcher.Touch(this);
        }
    }

    /// <summary>True while this renderer is drawn one by one because its object has moved.</summary>
    public bool IsDynamic => Dynamic;

    /// <summary>Marks the renderer as moving from the start, so it never joins a static batch.</summary>
    public void MarkDynamic()
    {
        if (Dynamic)
            return;
        Dynamic = true;
        if (Registered)
            StaticBatcher.MakeDynamic(this);
    }

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);

    internal override void PrepareWhileOff()
    {
        // Parts of a vehicle merge with it, and a moving one leaves the chunks on its first move.
        if (GetComponentInParent<MergedParts>() is null)
            StaticBatcher.Reserve(this);
    }

    internal override void OnDestroyed() => StaticBatcher.Release(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var r = (MeshRenderer)source;
        _mesh = r._mesh;
        _meshSet = r._meshSet;
        _meshKey = r._meshKey;
        _shared = r._shared;
        _sharedSet = r._sharedSet;
        _materialKey = r._materialKey;
        _own = r._own?.Clone();
    }
}
