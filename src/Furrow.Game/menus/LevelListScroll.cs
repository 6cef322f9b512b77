using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Ties a sideways level list to its scroll bar (0 shows the first level, 1 the last) both ways,
/// and brings a button focused from the keyboard or gamepad into view.
/// </summary>
public sealed class LevelListScroll : Behaviour
{
    public ScrollRect? List;
    public Scrollbar? Bar;
    /// <summary>Room left beside a button scrolled into view, canvas units.</summary>
    public float Margin = 30f;

    private bool _syncing;
    private Selectable? _lastFocused;

    protected override void OnEnable()
    {
        if (Bar.IsAlive())
            Bar.ValueChanged += FromBar;
    }

    protected override void OnDisable()
    {
        if (Bar.IsAlive())
            Bar.ValueChanged -= FromBar;
        _lastFocused = null;
    }

    private float OverflowX => List.IsAlive() ? List.Overflow.X : 0f;

    /// <summary>Where the list stands: 0 at the first button, 1 at the last.</summary>
    public float Position
    {
        get
        {
            float o = OverflowX;
            return o <= 0f || List?.Content is not { } c ? 0f : Math.Clamp(-c.AnchoredPosition.X / o, 0f, 1f);
        }
    }

    private void FromBar(float v)
    {
        if (_syncing || List?.Content is not { } c)
            return;
        c.AnchoredPosition = c.AnchoredPosition with { X = -v * OverflowX };
    }

    protected override void Update()
    {
        if (!List.IsAlive() || List.Content is not { } content)
            return;
        FollowFocus(content);
        if (!Bar.IsAlive())
            return;
        _syncing = true;
        float view = List.GetComponent<RectTransform>()?.RectSize.X ?? 0f;
        float width = view + OverflowX;
        Bar.Size = width > 0f ? Math.Min(1f, view / width) : 1f;
        if (MathF.Abs(Bar.Value - Position) > 1e-4f)
            Bar.Value = Position;
        _syncing = false;
    }

    private void FollowFocus(RectTransform content)
    {
        Selectable? f = UiSystem.Focused;
        if (ReferenceEquals(f, _lastFocused))
            return;
        _lastFocused = f;
        if (f is null || !f.Transform.IsChildOf(content.Transform) || f.GetComponent<RectTransform>() is not { } rt
            || List!.GetComponent<RectTransform>() is not { } viewport)
            return;
        float scale = viewport.Canvas?.ScaleFactor ?? 1f;
        UiRect b = rt.ScreenRect, v = viewport.ScreenRect;
        float shift = 0f;
        if (b.X < v.X)
            shift = ((v.X - b.X) / scale) + Margin;
        else if (b.Right > v.Right)
            shift = -(((b.Right - v.Right) / scale) + Margin);
        if (shift != 0f)
            List.ScrollBy(new Vector2(shift, 0f));
    }
}
