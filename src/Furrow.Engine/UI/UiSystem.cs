using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Lays out the canvases, turns pointers (mouse and touch alike) into down, drag, up and
/// click events on the topmost control, moves keyboard/gamepad focus between controls and
/// emits the UI draw list. Runs right after the input of each frame is read.
/// </summary>
public static class UiSystem
{
    /// <summary>Pixels a press may travel before a drag-taking parent (a list) takes it over.</summary>
    public const float DragThreshold = 8f;

    internal static readonly List<Canvas> Canvases = [];
    internal static readonly List<Selectable> Selectables = [];
    internal static readonly List<ScrollRect> ScrollRects = [];
    internal static readonly List<DragArea> DragAreas = [];

    private static readonly List<Entry> s_order = [];
    private static readonly Dictionary<int, PointerState> s_pointers = [];
    private static readonly HashSet<int> s_seen = [];
    private static readonly PointerEventData s_event = new();
    private static int s_stamp;
    private static Selectable? s_focused;

    static UiSystem()
    {
        EngineState.Reset += Reset;
    }

    /// <summary>The control that keyboard and gamepad act on.</summary>
    public static Selectable? Focused
    {
        get => s_focused.IsAlive() ? s_focused : null;
        set
        {
            Selectable? old = s_focused;
            s_focused = value;
            if (old.IsAlive())
                old.ApplyTint();
            value?.ApplyTint();
        }
    }

    /// <summary>True once the keyboard or gamepad moved focus; a pointer press hides the highlight again.</summary>
    public static bool ShowFocus { get; private set; }

    /// <summary>Escape or the gamepad's B when no cancel button is on screen.</summary>
    public static event Action? Cancelled;

    private static void Reset()
    {
        Canvases.Clear();
        Selectables.Clear();
        ScrollRects.Clear();
        DragAreas.Clear();
        s_order.Clear();
        s_pointers.Clear();
        s_focused = null;
        ShowFocus = false;
        Cancelled = null;
    }

    /// <summary>True when the pointer is over a UI element that catches pointers, or is held after pressing one.</summary>
    public static bool IsPointerOverUi(int pointerId = 0) =>
        s_pointers.TryGetValue(pointerId, out PointerState? s) && (s.OverUi || s.Pressed is not null || s.Drag is not null);

    /// <summary>Recomputes every rectangle now (tests call it after changing the window size).</summary>
    public static void Layout() => Walk(null);

    internal static void Build(List<UiCommand> list) => Walk(list);

    /// <summary>Once per frame, after the devices have been read.</summary>
    private static readonly List<DragArea> s_dragScratch = [];
    private static readonly List<int> s_idScratch = [];
    private static readonly List<Selectable> s_selectScratch = [];

    internal static void Process()
    {
        // Scratch copies, reused every frame, so a steady frame allocates nothing.
        s_dragScratch.Clear();
        s_dragScratch.AddRange(DragAreas);
        foreach (DragArea d in s_dragScratch)
            d.BeginFrame();
        Walk(null);
        Selectable? hovered = null;
        s_seen.Clear();
        IReadOnlyList<Pointer> pointers = Input.Pointers;
        for (int pi = 0; pi < pointers.Count; pi++)
        {
            Pointer p = pointers[pi];
            s_seen.Add(p.Id);
            if (!s_pointers.TryGetValue(p.Id, out PointerState? st))
                s_pointers[p.Id] = st = new PointerState();
            Hit(p.Position, out IPointerHandler? under, out IPointerHandler? dragUnder, out bool over);
            st.OverUi = over;
            Fill(p, p.Position - st.Last, st.PressPosition);
            if (p.Down && !st.Down)
            {
                st.Pressed = under;
                st.Drag = dragUnder;
                st.PressPosition = p.Position;
                st.DragStarted = false;
                s_event.PressPosition = p.Position;
                Send(under, PointerCall.Down);
                if (dragUnder is not null && !ReferenceEquals(dragUnder, under))
                    Send(dragUnder, PointerCall.Down);
                if (under is Selectable sel)
                {
                    Focused = sel.IsInteractable ? sel : Focused;
                    ShowFocus = false;
                }
            }
            else if (p.Down && st.Down)
            {
                if (st.Drag is not null && s_event.Delta != Vector2.Zero)
                {
                    if (!ReferenceEquals(st.Drag, st.Pressed) && !st.DragStarted
                        && Vector2.Distance(p.Position, st.PressPosition) > DragThreshold)
                    {
                        // The list takes the gesture: the control under the finger gives up its press.
                        st.DragStarted = true;
                        IPointerHandler? gaveUp = st.Pressed;
                        st.Pressed = null;
                        Send(gaveUp, PointerCall.Up);
                    }
                    if (ReferenceEquals(st.Drag, st.Pressed) || st.DragStarted)
                    {
                        Send(st.Drag, PointerCall.Drag);
                    }
                }
            }
            else if (!p.Down && st.Down)
            {
                Release(st, under);
            }
            st.Down = p.Down;
            st.Last = p.Position;
            if (!p.IsTouch)
                hovered = (p.Down ? st.Pressed : under) as Selectable;
        }
        s_idScratch.Clear();
        s_idScratch.AddRange(s_pointers.Keys);
        foreach (int id in s_idScratch)
        {
            if (s_seen.Contains(id))
                continue;
            PointerState st = s_pointers[id];
            if (st.Down)
                Release(st, null);
            s_pointers.Remove(id);
        }
        Wheel();
        Navigate();
        s_selectScratch.Clear();
        s_selectScratch.AddRange(Selectables);
        foreach (Selectable s in s_selectScratch)
        {
            s.IsHovered = ReferenceEquals(s, hovered) && s.IsInteractable;
            s.IsPressed = s.IsInteractable && IsHeld(s);
            s.ApplyTint();
        }
    }

    private static bool IsHeld(Selectable s)
    {
        foreach (PointerState st in s_pointers.Values)
        {
            if (st.Down && ReferenceEquals(st.Pressed, s))
                return true;
        }
        return false;
    }

    private static void Release(PointerState st, IPointerHandler? under)
    {
        IPointerHandler? pressed = st.Pressed, drag = st.Drag;
        Safe(() => pressed?.OnPointerUp(s_event));
        if (drag is not null && !ReferenceEquals(drag, pressed))
            Safe(() => drag.OnPointerUp(s_event));
        if (pressed is not null && ReferenceEquals(pressed, under))
            Safe(() => pressed.OnPointerClick(s_event));
        st.Pressed = null;
        st.Drag = null;
        st.Down = false;
    }

    private static void Fill(Pointer p, Vector2 delta, Vector2 press)
    {
        s_event.PointerId = p.Id;
        s_event.Position = p.Position;
        s_event.Delta = delta;
        s_event.PressPosition = press;
        s_event.IsTouch = p.IsTouch;
        s_event.Scroll = 0f;
    }

    private static void Wheel()
    {
        float scroll = Input.MouseScroll;
        if (scroll == 0f || !Input.MousePresent)
            return;
        if (!TopGraphic(Input.MousePosition, out Graphic? g))
            return;
        for (Transform? t = g!.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } sr)
            {
                Fill(new Pointer(0, Input.MousePosition, false, false), Vector2.Zero, Vector2.Zero);
                s_event.Scroll = scroll;
                Safe(() => sr.OnScroll(s_event));
                return;
            }
        }
    }

    private static void Navigate()
    {
        MoveDirection? dir =
            Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadDpadUp) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDpadDown) ? MoveDirection.Down
            : Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadDpadLeft) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadDpadRight) ? MoveDirection.Right
            : null;
        Selectable? f = Focused;
        bool valid = f is not null && Usable(f);
        if (dir is { } d)
        {
            ShowFocus = true;
            if (!valid)
                Focused = First();
            else if (!f!.OnMove(d))
                Focused = Next(f, d) ?? f;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.GamepadA))
        {
            if (valid)
            {
                ShowFocus = true;
                Safe(f!.OnSubmit);
            }
            else
            {
                ShowFocus = true;
                Focused = First();
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB))
        {
            Button? cancel = null;
            foreach (Entry e in s_order)
            {
                if (e.Graphic.GetComponent<Button>() is { IsCancel: true } b && Usable(b))
                    cancel = b;
            }
            if (cancel is not null)
                cancel.Press();
            else
                Safe(() => Cancelled?.Invoke());
        }
    }

    /// <summary>On screen this frame, able to act and not hidden under something drawn later (an open dialog).</summary>
    private static bool Usable(Selectable s) =>
        s.IsInteractable && s.GetComponent<RectTransform>() is { } rt && rt.LayoutStamp == s_stamp && !Covered(s, rt.ScreenRect.Center);

    /// <summary>
    /// Whether a visible graphic drawn after the control catches pointers at its centre for some
    /// other handler (an open dialog, a lock laid over it): a press there would not reach it, so
    /// keyboard and gamepad must not either.
    /// </summary>
    private static bool Covered(Selectable s, Vector2 centre)
    {
        Transform own = s.Transform;
        int first = -1;
        for (int i = 0; i < s_order.Count && first < 0; i++)
        {
            for (Transform? t = s_order[i].Graphic.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, own))
                {
                    first = i;
                    break;
                }
            }
        }
        if (first < 0)
            return false;
        for (int i = s_order.Count - 1; i > first; i--)
        {
            Entry e = s_order[i];
            if (!e.Graphic.RaycastTarget || e.Graphic.DrawColor.A <= 0f || !e.Rect.Contains(centre) || (e.Clipped && !e.Clip.Contains(centre)))
                continue;
            if (!ReferenceEquals(HandlerOf(e.Graphic), s))
                return true;
        }
        return false;
    }

    /// <summary>The handler a press on this graphic goes to, found as <see cref="Hit"/> finds it.</summary>
    private static IPointerHandler? HandlerOf(Graphic g)
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (c is IPointerHandler h and Behaviour { IsActiveAndEnabled: true })
                    return h;
            }
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    /// <summary>The top-left-most usable control: where focus starts.</summary>
    private static Selectable? First()
    {
        Selectable? best = null;
        foreach (Selectable s in Selectables)
        {
            if (!Usable(s))
                continue;
            if (best is null)
            {
                best = s;
                continue;
            }
            UiRect a = s.GetComponent<RectTransform>()!.ScreenRect, b = best.GetComponent<RectTransform>()!.ScreenRect;
            if (a.Y < b.Y - 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X))
                best = s;
        }
        return best;
    }

    /// <summary>The nearest usable control in a direction, favouring ones straight ahead.</summary>
    private static Selectable? Next(Selectable from, MoveDirection d)
    {
        Vector2 c = from.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 dir = d switch
        {
            MoveDirection.Up => new(0, -1),
            MoveDirection.Down => new(0, 1),
            MoveDirection.Left => new(-1, 0),
            _ => new(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in Selectables)
        {
            if (ReferenceEquals(s, from) || !Usable(s))
                continue;
            Vector2 v = s.GetComponent<RectTransform>()!.ScreenRect.Center - c;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f)
                continue;
            float across = MathF.Abs((v.X * dir.Y) - (v.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static bool TopGraphic(Vector2 p, out Graphic? graphic)
    {
        for (int i = s_order.Count - 1; i >= 0; i--)
        {
            Entry e = s_order[i];
            if (e.Graphic.RaycastTarget && e.Rect.Contains(p) && (!e.Clipped || e.Clip.Contains(p)))
            {
                graphic = e.Graphic;
                return true;
            }
        }
        graphic = null;
        return false;
    }

    /// <summary>The handler for a press at a point, and the one that takes drags there.</summary>
    private static void Hit(Vector2 p, out IPointerHandler? handler, out IPointerHandler? drag, out bool over)
    {
        handler = null;
        drag = null;
        over = TopGraphic(p, out Graphic? g);
        if (!over)
            return;
        for (Transform? t = g!.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (c is IPointerHandler h and Behaviour { IsActiveAndEnabled: true })
                {
                    handler ??= h;
                    if (drag is null && h.WantsDrag)
                        drag = h;
                }
            }
            if (handler is not null && drag is not null)
                return;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return;
        }
    }

    private static readonly List<Canvas> s_canvasScratch = [];
    private static readonly Comparison<Canvas> s_bySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private static void Walk(List<UiCommand>? emit)
    {
        s_stamp++;
        s_order.Clear();
        s_canvasScratch.Clear();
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
        Vector4 rect = rt?.Resolve(parent) ?? parent;
        // A scaled element (a pulsing label) grows about its pivot, text and all.
        Vector3 ls = go.Transform.LocalScale;
        float drawScale = scale;
        if (rt is not null && (ls.X != 1f || ls.Y != 1f) && ls.X > 0f && ls.Y > 0f)
        {
            var at = new Vector2(rect.X + (rect.Z * rt.Pivot.X), rect.Y + (rect.W * rt.Pivot.Y));
            var size = new Vector2(rect.Z * ls.X, rect.W * ls.Y);
            rect = new Vector4(at.X - (size.X * rt.Pivot.X), at.Y - (size.Y * rt.Pivot.Y), size.X, size.Y);
            drawScale = scale * ls.Y;
        }
        var screen = new UiRect(rect.X * scale, Screen.Height - ((rect.Y + rect.W) * scale), rect.Z * scale, rect.W * scale);
        if (rt is not null)
        {
            rt.Rect = rect;
            rt.ScreenRect = screen;
            rt.Canvas = canvas;
            rt.LayoutStamp = s_stamp;
        }
        ScrollRect? scroll = null;
        foreach (Component c in go.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                if (!clipped || clip.Intersect(screen).Width > 0)
                {
                    s_order.Add(new Entry(g, screen, clip, clipped));
                    if (emit is not null)
                        g.Emit(emit, screen, drawScale);
                }
            }
            else if (c is ScrollRect { IsActiveAndEnabled: true } sr)
            {
                scroll = sr;
            }
        }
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
            emit?.Add(new UiCommand(UiCommandKind.PopClip, clip, Color.White));
            scroll.Clamp();
        }
    }

    private enum PointerCall
    {
        Down,
        Up,
        Drag,
        Click,
    }

    // Dispatch without a lambda: a closure over loop locals would allocate every frame.
    private static void Send(IPointerHandler? h, PointerCall call)
    {
        if (h is null)
            return;
        try
        {
            switch (call)
            {
                case PointerCall.Down:
                    h.OnPointerDown(s_event);
                    break;
                case PointerCall.Up:
                    h.OnPointerUp(s_event);
                    break;
                case PointerCall.Drag:
                    h.OnDrag(s_event);
                    break;
                default:
                    h.OnPointerClick(s_event);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"UI event handler failed: {ex}");
        }
    }

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Error($"UI event handler failed: {ex}");
        }
    }

    private readonly record struct Entry(Graphic Graphic, UiRect Rect, UiRect Clip, bool Clipped);

    private sealed class PointerState
    {
        public IPointerHandler? Pressed;
        public IPointerHandler? Drag;
        public Vector2 Last;
        public Vector2 PressPosition;
        public bool Down;
        public bool DragStarted;
        public bool OverUi;
    }
}
