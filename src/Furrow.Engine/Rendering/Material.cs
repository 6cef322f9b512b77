using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// How a surface looks: a colour, an optional procedural texture with a tiling scale, and
/// texture offsets by property name ("_MainTex" is the one that is drawn).
/// </summary>
public sealed class Material : EngineObject
{
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private TextureKind _texture;
    private Vector2 _textureScale = Vector2.One;
    private bool _unlit;

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color, TextureKind texture = TextureKind.None)
        : this(name)
    {
        _color = color;
        _texture = texture;
    }

    /// <summary>Bumped on every change, so cached batches know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The static batcher baking this material into chunks, told when it changes.</summary>
    internal StaticBatcher.State? StaticWatch;

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextureKind Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    /// <summary>How many times the texture repeats across a face.</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set => Set(ref _textureScale, value);
    }

    /// <summary>Drawn without light or fog (sky props, markers).</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Set(ref _unlit, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_offsets.TryGetValue(name, out Vector2 old) && old == offset)
            return;
        _offsets[name] = offset;
        Version++;
        StaticWatch?.MaterialChanged(this);
    }

    public Vector2 GetTextureOffset(string name) =>
        _offsets.TryGetValue(name ?? "", out Vector2 v) ? v : Vector2.Zero;

    public bool HasProperty(string name) => name is MainTex or "_Color" || _offsets.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Name) { _color = _color, _texture = _texture, _textureScale = _textureScale, _unlit = _unlit };
        foreach (KeyValuePair<string, Vector2> kv in _offsets)
            m._offsets[kv.Key] = kv.Value;
        return m;
    }

    /// <summary>What decides whether two materials can share one merged batch (colour is baked into vertices).</summary>
    internal (TextureKind, Vector2, Vector2, bool) BatchKey => (_texture, _textureScale, MainTextureOffset, _unlit);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
        StaticWatch?.MaterialChanged(this);
    }
}
