/*
 * Converts pointer positions and arrow presses into the inherited Value, and Value back into
 * anchors. SetFromPointer and OnMove write Value, and Place reads it. The three share the same
 * Reversed flip, so the handle moves the way the user points whichever end is zero. Both input
 * paths do nothing while the control is not interactable; Place still works then.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A value from 0 to 1 shown by a fill rectangle and a handle; dragged with a pointer or
/// moved in steps with the arrows when focused. A progress bar is a slider that is not interactable.
/// </summary>
public class Slider : ValueSelectable
{
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float KeyboardStep = 0.1f;
    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public override bool OnMove(MoveDirection d)
    {
        if (!IsInteractable)
            return false;
        float step = d switch
        {
            MoveDirection.Right when Horizontal => KeyboardStep,
            MoveDirection.Left when Horizontal => -KeyboardStep,
            MoveDirection.Up when !Horizontal => KeyboardStep,
            MoveDirection.Down when !Horizontal => -KeyboardStep,
            _ => 0f,
        };
        // An arrow across the slider's axis is refused, which lets focus navigation move to
        // another control instead.
        if (step == 0f)
            return false;
        // Arrows follow the screen, not the value: Right on a RightToLeft slider lowers Value by
        // 0.1, which moves the handle right.
        Value += Reversed ? -step : step;
        return true;
    }

    private protected override void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable || GetComponent<RectTransform>() is not { } rt)
            return;
        UiRect r = rt.ScreenRect;
        // Screen y grows downward, so vertical sliders measure up from the bottom. With X 100 and
        // width 200, a pointer at 150 gives 0.25, or 0.75 once reversed; a zero-sized axis skips
        // the division.
        float t = Horizontal
            ? (r.Width > 0 ? (p.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (r.Bottom - p.Y) / r.Height : 0f);
        Value = Reversed ? 1f - t : t;
    }

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    internal override void Place()
    {
        // RightToLeft at Value 0.25 gives v = 0.75, so the fill spans 0.75 to 1.
        float v = Reversed ? 1f - Value : Value;
        if (FillRect.IsAlive())
        {
            if (Horizontal)
            {
                FillRect.AnchorMin = Reversed ? new Vector2(v, 0) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(v, 1);
            }
            else
            {
                FillRect.AnchorMin = Reversed ? new Vector2(0, v) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(1, v);
            }
        }
        if (HandleRect.IsAlive())
        {
            HandleRect.AnchorMin = Horizontal ? new Vector2(v, 0) : new Vector2(0, v);
            HandleRect.AnchorMax = Horizontal ? new Vector2(v, 1) : new Vector2(1, v);
        }
    }
}
