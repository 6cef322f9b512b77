using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// An icon for its object on the map (drawn on the map layer, so only map cameras see it). The object
/// a map is following shows as an arrow turned with its heading; highlighted items pulse.
/// </summary>
public class MinimapItem : Behaviour
{
    public MinimapItemKind Kind = MinimapItemKind.Vehicle;
    public Color Color = new(1f, 0.62f, 0.15f, 1f);
    public Color PlayerColor = new(1f, 1f, 1f, 1f);
    public Color HighlightColor = new(1f, 0.2f, 0.2f, 1f);
    /// <summary>Icon width in world units.</summary>
    public float IconSize = 6f;
    /// <summary>World height of the icon, above the map's route line.</summary>
    public float IconHeight = 40f;

    private GameObject? _icon;
    private MeshRenderer? _renderer;
    private Mesh? _arrow;
    private Mesh? _shape;
    private bool _wasPlayer;
    private bool _wasHighlighted;
    private bool _styled;

    public bool IsHighlighted => Minimap.IsHighlighted(this);

    /// <summary>The icon object, made when the item wakes.</summary>
    public GameObject? Icon => _icon;

    protected internal override void Awake() => MakeIcon();

    // Made while the item waits switched off (a yard that shows on the map from its objective on).
    internal override bool PreparesWithScene => true;

    internal override void PrepareWhileOff() => MakeIcon();

    private void MakeIcon()
    {
        if (_icon is not null)
            return;
        _icon = new GameObject("MapIcon", GameObject.Scene) { Layer = Layers.Minimap };
        _icon.Transform.SetParent(Transform, false);
        _renderer = _icon.AddComponent<MeshRenderer>();
        _renderer.Unlit = true;
        _renderer.MarkDynamic();
        _shape = Kind switch
        {
            MinimapItemKind.Vehicle => MeshBuilder.Primitive(Shape.Box, new Vector3(IconSize * 0.8f, 0.2f, IconSize * 0.8f)),
            MinimapItemKind.Implement => MeshBuilder.Primitive(Shape.Box, new Vector3(IconSize * 0.6f, 0.2f, IconSize * 0.6f)),
            _ => MeshBuilder.Primitive(Shape.Cylinder, new Vector3(IconSize, 0.2f, IconSize), 20),
        };
        _arrow = ArrowMesh(IconSize * 1.3f);
        _icon.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        Minimap.Add(this);
        _icon?.SetActive(true);
        _styled = false;
    }

    protected internal override void OnDisable()
    {
        Minimap.Remove(this);
        if (_icon.IsAlive() && !_icon.Destroyed)
            _icon.SetActive(false);
    }

    internal void Tick()
    {
        if (!_icon.IsAlive() || _renderer is null)
            return;
        bool player = Minimap.IsShownPlayer(GameObject);
        bool highlighted = IsHighlighted;
        if (!_styled || player != _wasPlayer || highlighted != _wasHighlighted)
        {
            _styled = true;
            _wasPlayer = player;
            _wasHighlighted = highlighted;
            _renderer.Mesh = player ? _arrow! : _shape!;
            _renderer.Color = player ? PlayerColor : highlighted ? HighlightColor : Color;
        }
        Vector3 p = Transform.Position;
        // The player's arrow rides above every other icon.
        float y = IconHeight + (player ? 2f : highlighted ? 1f : 0f);
        float yaw = player ? Rotations.ToEuler(Transform.Rotation).Y : 0f;
        _icon.Transform.SetPositionAndRotation(new Vector3(p.X, y, p.Z), Rotations.Euler(0f, yaw, 0f));
        float pulse = (highlighted && !player ? 1.3f + (0.25f * MathF.Sin(Time.UnscaledElapsed * 6f)) : 1f) * Minimap.IconScale;
        Vector3 parentScale = Transform.LossyScale;
        _icon.Transform.LocalScale = new Vector3(
            pulse / SafeScale(parentScale.X), 1f / SafeScale(parentScale.Y), pulse / SafeScale(parentScale.Z));
    }

    private static float SafeScale(float s) => MathF.Abs(s) < 1e-4f ? 1f : s;

    /// <summary>A flat arrowhead pointing along +Z, facing up on both sides.</summary>
    private static Mesh ArrowMesh(float size)
    {
        float h = size * 0.5f;
        Vector3[] v = [new(0f, 0f, h), new(h * 0.8f, 0f, -h), new(0f, 0f, -h * 0.45f), new(-h * 0.8f, 0f, -h)];
        Vector3[] n = [Rotations.WorldUp, Rotations.WorldUp, Rotations.WorldUp, Rotations.WorldUp];
        Vector2[] uv = [new(0.5f, 1f), new(1f, 0f), new(0.5f, 0.3f), new(0f, 0f)];
        Color[] c = [Color.White, Color.White, Color.White, Color.White];
        int[] t = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
        return new Mesh("MapArrow", v, n, uv, c, t);
    }
}
