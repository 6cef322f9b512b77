using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Where a UI element sits inside its parent, in canvas units with y up: anchors (0..1 of
/// the parent, min and max corners), a pivot (0..1 of itself), a position of the pivot from
/// the anchors and a size added to the anchors' span. An element without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Left, bottom, width, height in canvas units, as of the last layout.</summary>
    public Vector4 Rect { get; internal set; }

    /// <summary>Screen pixels, origin top left, as of the last layout.</summary>
    public UiRect ScreenRect { get; internal set; }

    public Canvas? Canvas { get; internal set; }

    internal int LayoutStamp;

    public Vector2 RectSize => new(Rect.Z, Rect.W);

    /// <summary>Places this rectangle inside a parent rectangle (left, bottom, width, height).</summary>
    public Vector4 Resolve(Vector4 parent)
    {
        Vector2 pMin = new(parent.X, parent.Y), pSize = new(parent.Z, parent.W);
        Vector2 aMin = pMin + (AnchorMin * pSize), aMax = pMin + (AnchorMax * pSize);
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotAt = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        Vector2 min = pivotAt - (size * Pivot);
        return new Vector4(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }
}
