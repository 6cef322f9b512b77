using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A filled shape: rectangle, rounded rectangle, circle or icon, optionally only partly
/// drawn (<see cref="FillAmount"/>, horizontal, vertical or radial), or a camera's texture.
/// </summary>
public class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius = 16f;
    public IconKind Icon;
    public FillMethod FillMethod;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin;

    [SceneData]
#pragma warning disable IDE1006 // a scene-data field: its name is the key scene files store
    private float fillAmount = 1f;
#pragma warning restore IDE1006

    /// <summary>How much of the shape is drawn, always within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shows what a camera drew into this texture (a minimap) instead of a shape.</summary>
    public RenderTexture? Texture { get; set; }

    protected internal override void Awake() => FillAmount = fillAmount;

    internal override void Emit(List<UiCommand> list, UiRect r, float scale)
    {
        Color c = DrawColor;
        if (c.A <= 0f)
            return;
        if (Texture is not null)
        {
            list.Add(new UiCommand(Shape == ImageShape.Circle ? UiCommandKind.CircleTexture : UiCommandKind.Texture, r, c, TextureId: Texture.Id));
            return;
        }
        float fill = FillMethod == FillMethod.None ? 1f : FillAmount;
        if (fill <= 0f)
            return;
        if (FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            list.Add(new UiCommand(UiCommandKind.RadialFill, r, c, Fill: fill));
            return;
        }
        if (FillMethod == FillMethod.Horizontal)
            r = FillOrigin == 1 ? r with { X = r.Right - (r.Width * fill), Width = r.Width * fill } : r with { Width = r.Width * fill };
        else if (FillMethod == FillMethod.Vertical)
            r = FillOrigin == 1 ? r with { Height = r.Height * fill } : r with { Y = r.Bottom - (r.Height * fill), Height = r.Height * fill };
        UiCommand cmd = Shape switch
        {
            ImageShape.RoundedRectangle => new UiCommand(UiCommandKind.RoundedRect, r, c, Radius: MathF.Min(CornerRadius * scale, MathF.Min(r.Width, r.Height) * 0.5f)),
            ImageShape.Circle => new UiCommand(UiCommandKind.Circle, r, c),
            ImageShape.Icon => new UiCommand(UiCommandKind.Icon, r, c, Icon: Icon),
            _ => new UiCommand(UiCommandKind.Rect, r, c),
        };
        list.Add(cmd);
    }

    /// <summary>Size of the shape in canvas units, for layout code.</summary>
    public Vector2 Size => RectTransform?.RectSize ?? Vector2.Zero;
}
