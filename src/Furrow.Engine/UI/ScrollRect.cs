using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A scrolling list: its rectangle is the viewport (children are clipped to it), the
/// <see cref="Content"/> moves with drags and the wheel and never leaves the viewport's edges.
/// Content is expected anchored at the top left.
/// </summary>
public class ScrollRect : Behaviour, IPointerHandler
{
    public RectTransform? Content;
    public bool Horizontal;
    public bool Vertical = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity = 60f;
    public Scrollbar? VerticalScrollbar;

    private bool _syncing;

    public bool WantsDrag => true;

    /// <summary>How far the content can move (canvas units): its size beyond the viewport's.</summary>
    public Vector2 Overflow
    {
        get
        {
            if (!Content.IsAlive() || GetComponent<RectTransform>() is not { } vp)
                return Vector2.Zero;
            // Resolved afresh: the list may have grown since the last layout.
            Vector2 content = ReferenceEquals(Content.Transform.Parent, Transform)
                ? new Vector2(Content.Resolve(vp.Rect).Z, Content.Resolve(vp.Rect).W)
                : Content.RectSize;
            return Vector2.Max(Vector2.Zero, content - vp.RectSize);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float o = Overflow.Y;
            return o <= 0f || !Content.IsAlive() ? 1f : 1f - Math.Clamp(Content.AnchoredPosition.Y / o, 0f, 1f);
        }
        set
        {
            if (!Content.IsAlive())
                return;
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - v) * Overflow.Y };
            Sync();
        }
    }

    /// <summary>Moves the content by a delta in canvas units (y up moves it up), then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Content.IsAlive())
            return;
        Vector2 p = Content.AnchoredPosition;
        if (Horizontal)
            p.X += delta.X;
        if (Vertical)
            p.Y += delta.Y;
        Content.AnchoredPosition = p;
        Clamp();
    }

    /// <summary>Keeps the content inside the viewport's edges; the list may have changed size.</summary>
    public void Clamp()
    {
        if (!Content.IsAlive())
            return;
        Vector2 o = Overflow;
        Vector2 p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(Math.Clamp(p.X, -o.X, 0f), Math.Clamp(p.Y, 0f, o.Y));
        Sync();
    }

    public void OnDrag(PointerEventData e)
    {
        float scale = GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        // Screen y runs down; content y runs up.
        ScrollBy(new Vector2(e.Delta.X, -e.Delta.Y) / scale);
    }

    /// <summary>The wheel scrolls down a list that scrolls down, and along one that only scrolls sideways.</summary>
    public void OnScroll(PointerEventData e) =>
        ScrollBy(Vertical || !Horizontal ? new Vector2(0, -e.Scroll * ScrollSensitivity) : new Vector2(e.Scroll * ScrollSensitivity, 0));

    protected internal override void OnEnable()
    {
        UiSystem.ScrollRects.Add(this);
        if (VerticalScrollbar.IsAlive())
            VerticalScrollbar.ValueChanged += FromScrollbar;
    }

    protected internal override void OnDisable()
    {
        UiSystem.ScrollRects.Remove(this);
        if (VerticalScrollbar.IsAlive())
            VerticalScrollbar.ValueChanged -= FromScrollbar;
    }

    private void FromScrollbar(float v)
    {
        if (!_syncing)
            VerticalNormalizedPosition = v;
    }

    private void Sync()
    {
        if (!VerticalScrollbar.IsAlive() || !GetComponent<RectTransform>().IsAlive() || !Content.IsAlive())
            return;
        _syncing = true;
        float view = GetComponent<RectTransform>()!.RectSize.Y, content = Content.RectSize.Y;
        VerticalScrollbar.Size = content > 0 ? Math.Min(1f, view / content) : 1f;
        VerticalScrollbar.Value = VerticalNormalizedPosition;
        _syncing = false;
    }
}
