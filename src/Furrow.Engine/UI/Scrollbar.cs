/*
 * Turns presses on the bar and arrow moves into a value, and shows that value by placing the
 * handle. Pointer input goes through SetFromPointer, which works in screen pixels of the last
 * layout; Place works in fractions of the handle's parent, so it needs no layout. Both use the
 * handle's length, so a change of Size places the handle again.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>A bar with a handle whose position is <see cref="Value"/> (0..1) and whose length is <see cref="Size"/>.</summary>
public class Scrollbar : ValueSelectable
{
    public RectTransform? HandleRect;
    /// <summary>Vertical bars run bottom (0) to top (1); horizontal ones left to right.</summary>
    public bool Vertical = true;
    [SceneData]
#pragma warning disable IDE1006 // a scene-data field: its name is the key scene files store
    private float size = 0.2f;
#pragma warning restore IDE1006

    private float _grab;

    public float Size
    {
        get => size;
        set
        {
            // NaN becomes 1, a handle that fills the track.
            size = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    protected internal override void Awake()
    {
        // A size loaded from scene data hasn't passed through the setter, so its range is enforced
        // here.
        size = Math.Clamp(size, 0f, 1f);
        base.Awake();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Grabbing the handle keeps its offset; pressing the track jumps there.
        _grab = 0f;
        if (HandleRect.IsAlive() && HandleRect.ScreenRect.Contains(e.Position))
            _grab = Along(e.Position) - Along(HandleRect.ScreenRect.Center);
        SetFromPointer(e.Position);
    }

    public override bool OnMove(MoveDirection d)
    {
        float step = d switch
        {
            MoveDirection.Up when Vertical => 0.1f,
            MoveDirection.Down when Vertical => -0.1f,
            MoveDirection.Right when !Vertical => 0.1f,
            MoveDirection.Left when !Vertical => -0.1f,
            _ => 0f,
        };
        // Arrows across the bar are left unused; one along it counts as used even when the value
        // is already at its end.
        if (step == 0f || !IsInteractable)
            return false;
        Value += step;
        return true;
    }

    private float Along(Vector2 p) => Vertical ? -p.Y : p.X;

    private protected override void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable || GetComponent<RectTransform>() is not { } rt)
            return;
        UiRect r = rt.ScreenRect;
        float length = Vertical ? r.Height : r.Width;
        float travel = length * (1f - size);
        // A handle as long as the track has nowhere to go, and the division below would be by
        // zero.
        if (travel <= 0f)
            return;
        float at = (Vertical ? r.Bottom - p.Y : p.X - r.X) - (Vertical ? -_grab : _grab);
        // Centres the handle on the point: on a 200 pixel track with size 0.25, travel is 150, so
        // 100 gives (100 - 25) / 150 = 0.5.
        Value = (at - (length * size * 0.5f)) / travel;
    }

    internal override void Place()
    {
        if (!HandleRect.IsAlive())
            return;
        // Value 0.5 with size 0.2 starts at 0.4 and ends at 0.6.
        float start = Value * (1f - size);
        HandleRect.AnchorMin = Vertical ? new Vector2(0, start) : new Vector2(start, 0);
        HandleRect.AnchorMax = Vertical ? new Vector2(1, start + size) : new Vector2(start + size, 1);
        // With no extra size or offset, the anchors alone decide the handle's rectangle.
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }
}
