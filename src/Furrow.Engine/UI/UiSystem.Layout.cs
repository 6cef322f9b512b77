/*
 * Walks the canvas trees depth first, turning anchors into screen rectangles. Layout and Build run
 * the same Walk, but only Build passes a command list, so hit testing works without drawing. Each
 * walk refills S.Order with parents before children, which lets readers scan it backwards to meet
 * the topmost graphic first. Node hands its rectangle and clip down to its children.
 */
using System.Numerics;

namespace Furrow.Engine;

// Layout: canvases in sort order, each scaled to the screen; every rect resolved against its
// parent, the graphics recorded in draw order for hit tests and, when drawing, emitted.
public static partial class UiSystem
{
    /// <summary>Recomputes every rectangle now (tests call it after changing the window size).</summary>
    public static void Layout() => Walk(null);

    internal static void Build(List<UiCommand> list) => Walk(list);

    private static readonly List<Canvas> s_canvasScratch = [];
    private static readonly Comparison<Canvas> s_bySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private static void Walk(List<UiCommand>? emit)
    {
        // Each visited RectTransform gets this new stamp; one left with an older stamp was not
        // reached, and focus navigation treats it as unusable.
        S.Stamp++;
        S.Order.Clear();
        s_canvasScratch.Clear();
        // Sorting a copy leaves Canvases in its own order. The list is shared, so nothing called
        // during the walk may start another one.
        s_canvasScratch.AddRange(Canvases);
        s_canvasScratch.Sort(s_bySortOrder);
        foreach (Canvas canvas in s_canvasScratch)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            // A canvas inside another is drawn as part of the outer one.
            if (canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null)
                continue;
            float scale = canvas.ScaleFactor;
            Vector2 size = canvas.Size;
            Node(canvas.GameObject, canvas, new Vector4(0, 0, size.X, size.Y), scale, default, false, emit);
        }
    }

    private static void Node(GameObject go, Canvas canvas, Vector4 parent, float scale, UiRect clip, bool clipped, List<UiCommand>? emit)
    {
        if (!go.ActiveInHierarchy)
            return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        // Packed as x, y, width, height in canvas units, with y upward. Without a RectTransform
        // the parent's rectangle passes straight through.
        Vector4 rect = rt?.Resolve(parent) ?? parent;
        // A scaled element (a pulsing label) grows about its pivot, text and all.
        Vector3 ls = go.Transform.LocalScale;
        float drawScale = scale;
        if (rt is not null && (ls.X != 1f || ls.Y != 1f) && ls.X > 0f && ls.Y > 0f)
        {
            var at = new Vector2(rect.X + (rect.Z * rt.Pivot.X), rect.Y + (rect.W * rt.Pivot.Y));
            var size = new Vector2(rect.Z * ls.X, rect.W * ls.Y);
            // Keeps the pivot point fixed: x 100, width 200, pivot 0.5 and scale 1.5 give width
            // 300 starting at x 50. Children resolve against this enlarged rectangle.
            rect = new Vector4(at.X - (size.X * rt.Pivot.X), at.Y - (size.Y * rt.Pivot.Y), size.X, size.Y);
            drawScale = scale * ls.Y;
        }
        // Flips y to the top-left origin: on a 1080-pixel screen at scale 2, y 10 and height 20
        // give a top of 1080 - 60 = 1020.
        var screen = new UiRect(rect.X * scale, Screen.Height - ((rect.Y + rect.W) * scale), rect.Z * scale, rect.W * scale);
        if (rt is not null)
        {
            rt.Rect = rect;
            rt.ScreenRect = screen;
            rt.Canvas = canvas;
            rt.LayoutStamp = S.Stamp;
        }
        ScrollRect? scroll = null;
        foreach (Component c in go.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                if (!clipped || clip.Intersect(screen).Width > 0)
                {
                    S.Order.Add(new Entry(g, screen, clip, clipped));
                    if (emit is not null)
                        g.Emit(emit, screen, drawScale);
                }
            }
            else if (c is ScrollRect { IsActiveAndEnabled: true } sr)
            {
                scroll = sr;
            }
        }
        // The clip starts after this object's own graphics, so it limits only the children. Nested
        // scroll areas narrow it to their overlap.
        if (scroll is not null)
        {
            clip = clipped ? clip.Intersect(screen) : screen;
            clipped = true;
            emit?.Add(new UiCommand(UiCommandKind.PushClip, clip, Color.White));
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Node(children[i].GameObject, canvas, rect, scale, clip, clipped, emit);
        if (scroll is not null)
        {
            // Must pair with the push above, after the last child; Clamp then runs with the
            // children's rectangles already updated.
            emit?.Add(new UiCommand(UiCommandKind.PopClip, clip, Color.White));
            scroll.Clamp();
        }
    }
}
