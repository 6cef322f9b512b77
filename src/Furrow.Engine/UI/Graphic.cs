namespace Furrow.Engine;

/// <summary>Something visible on a canvas; with <see cref="RaycastTarget"/> it also catches pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied into the colour by buttons (hover, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public Color DrawColor => Color * Tint;

    internal abstract void Emit(List<UiCommand> list, UiRect screen, float scale);
}
