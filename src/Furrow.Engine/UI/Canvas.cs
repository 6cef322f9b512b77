using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A screen-space UI root. Children are laid out in reference units (1920x1080 by default)
/// and scaled to the window, blending width and height by <see cref="MatchWidthOrHeight"/>.
/// Higher <see cref="SortOrder"/> draws on top.
/// </summary>
public class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;
    /// <summary>
    /// The fewest units the canvas keeps across and down, whatever the UI scale asks (zero: no
    /// limit), so a layout made to fit that much room never runs into itself.
    /// </summary>
    public Vector2 MinimumSize;

    public float ScaleFactor
    {
        get
        {
            float rw = MathF.Max(1, ReferenceResolution.X), rh = MathF.Max(1, ReferenceResolution.Y);
            float lw = MathF.Log2(Screen.Width / rw), lh = MathF.Log2(Screen.Height / rh);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float f = MathF.Pow(2f, lw + ((lh - lw) * m)) * UiSystem.Scale;
            if (MinimumSize.X > 0f)
                f = MathF.Min(f, Screen.Width / MinimumSize.X);
            if (MinimumSize.Y > 0f)
                f = MathF.Min(f, Screen.Height / MinimumSize.Y);
            return f;
        }
    }

    /// <summary>The canvas in its own units: the window divided by the scale.</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    protected internal override void OnEnable() => UiSystem.Canvases.Add(this);

    protected internal override void OnDisable() => UiSystem.Canvases.Remove(this);
}
