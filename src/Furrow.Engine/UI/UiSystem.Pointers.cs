/*
 * Turns each frame's mouse and touch state into calls on IPointerHandler components. Process calls
 * RoutePointers, which hit-tests every pointer, compares its Down flag with the one stored in its
 * PointerState, and sends the matching calls; Wheel then handles scrolling separately. Hit tests
 * scan S.Order from its end, so later entries win. All calls share the single s_event, which Fill
 * must load before Send passes it on, so a handler that keeps the reference will see later values.
 */
using System.Numerics;

namespace Furrow.Engine;

// Pointer routing: mouse and touch presses go to the topmost control under them; a list or
// drag area under the press takes the gesture over once it travels past DragThreshold.
public static partial class UiSystem
{
    /// <summary>
    /// Holds a copy of the tracked ids, because the clean-up loop removes entries from S.Pointers
    /// as it goes.
    /// </summary>
    private static readonly List<int> s_idScratch = [];

    /// <summary>True when the pointer is over a UI element that catches pointers, or is held after pressing one.</summary>
    public static bool IsPointerOverUi(int pointerId = 0) =>
        S.Pointers.TryGetValue(pointerId, out PointerState? s) && (s.OverUi || s.Pressed is not null || s.Drag is not null);

    /// <summary>Sends each pointer's down, drag, up and click; returns the control the mouse is over.</summary>
    private static Selectable? RoutePointers()
    {
        Selectable? hovered = null;
        S.Seen.Clear();
        IReadOnlyList<Pointer> pointers = Input.Pointers;
        for (int pi = 0; pi < pointers.Count; pi++)
        {
            Pointer p = pointers[pi];
            S.Seen.Add(p.Id);
            if (!S.Pointers.TryGetValue(p.Id, out PointerState? st))
                S.Pointers[p.Id] = st = S.FreePointers.TryPop(out PointerState? spare) ? spare : new PointerState();
            // Tested every frame, even while held, because a release needs to know what lies under
            // the pointer now.
            Hit(p.Position, out IPointerHandler? under, out IPointerHandler? dragUnder, out bool over);
            st.OverUi = over;
            // On a new press this still carries the previous press position, so the branch below
            // overwrites it before sending Down.
            Fill(p, p.Position - st.Last, st.PressPosition);
            if (p.Down && !st.Down)
            {
                st.Pressed = under;
                st.Drag = dragUnder;
                st.PressPosition = p.Position;
                st.DragStarted = false;
                s_event.PressPosition = p.Position;
                Send(under, PointerCall.Down);
                // One component can fill both roles, as a slider does; the check keeps it from
                // getting Down twice.
                if (dragUnder is not null && !ReferenceEquals(dragUnder, under))
                    Send(dragUnder, PointerCall.Down);
                if (under is Selectable sel)
                {
                    // Pressing a control that is not interactable leaves the focus where it was.
                    Focused = sel.IsInteractable ? sel : Focused;
                    ShowFocus = false;
                }
            }
            else if (p.Down && st.Down)
            {
                if (st.Drag is not null && s_event.Delta != Vector2.Zero)
                {
                    // With a threshold of 8, a press at x 100 moved to 106 stays with the button;
                    // at 110 the list takes over. A component that is both pressed and drag target
                    // skips this and drags from the first movement.
                    if (!ReferenceEquals(st.Drag, st.Pressed) && !st.DragStarted
                        && Vector2.Distance(p.Position, st.PressPosition) > DragThreshold)
                    {
                        // The list takes the gesture: the control under the finger gives up its press.
                        st.DragStarted = true;
                        IPointerHandler? gaveUp = st.Pressed;
                        // With Pressed cleared, the later release sends no Click and IsHeld stops
                        // reporting the control.
                        st.Pressed = null;
                        Send(gaveUp, PointerCall.Up);
                    }
                    if (ReferenceEquals(st.Drag, st.Pressed) || st.DragStarted)
                    {
                        // The frame of the takeover already sends a Drag, with that frame's
                        // movement only: 4 in the example, not 10.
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
            // Touches never hover. While the mouse button is down, hover stays with the pressed
            // control even if the mouse has left it.
            if (!p.IsTouch)
                hovered = (p.Down ? st.Pressed : under) as Selectable;
        }
        s_idScratch.Clear();
        s_idScratch.AddRange(S.Pointers.Keys);
        foreach (int id in s_idScratch)
        {
            if (S.Seen.Contains(id))
                continue;
            PointerState st = S.Pointers[id];
            // A pointer that vanished while down gets its Up calls; passing null rules out a
            // Click.
            if (st.Down)
                Release(st, null);
            S.Pointers.Remove(id);
            // Every tap is a new finger: its record is kept for the next one.
            st.Reset();
            S.FreePointers.Push(st);
        }
        return hovered;
    }

    /// <summary>
    /// Looks through all pointers, so a control stays held until the last finger pressing it lifts
    /// or loses it to a drag.
    /// </summary>
    private static bool IsHeld(Selectable s)
    {
        foreach (PointerState st in S.Pointers.Values)
        {
            if (st.Down && ReferenceEquals(st.Pressed, s))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Ends a press: Up goes to the pressed handler, then to a separate drag handler, and Click
    /// comes last, only if the pointer is still over the handler it pressed.
    /// </summary>
    private static void Release(PointerState st, IPointerHandler? under)
    {
        IPointerHandler? pressed = st.Pressed, drag = st.Drag;
        Send(pressed, PointerCall.Up);
        if (drag is not null && !ReferenceEquals(drag, pressed))
            Send(drag, PointerCall.Up);
        if (pressed is not null && ReferenceEquals(pressed, under))
            Send(pressed, PointerCall.Click);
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
        // Clears what an earlier Wheel call left, so pointer events carry no scroll.
        s_event.Scroll = 0f;
    }

    /// <summary>
    /// Gives the scroll to the nearest active ScrollRect at or above the topmost graphic; one lying
    /// underneath in another branch gets nothing.
    /// </summary>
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
                // Must follow Fill, which zeroes Scroll.
                s_event.Scroll = scroll;
                try
                {
                    sr.OnScroll(s_event);
                }
                catch (Exception ex)
                {
                    CallbackErrors.Report(sr, nameof(ScrollRect.OnScroll), ex);
                }
                return;
            }
        }
    }

    /// <summary>
    /// Returns true only with a graphic set, which is why callers may use g! afterwards.
    /// </summary>
    private static bool TopGraphic(Vector2 p, out Graphic? graphic)
    {
        for (int i = S.Order.Count - 1; i >= 0; i--)
        {
            Entry e = S.Order[i];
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
        // Climbs from the graphic to its parents, so a button inside a list yields the button as
        // handler and the list as drag.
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
            // Checked after the components, so handlers on the canvas object itself still count.
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return;
        }
    }

    /// <summary>The handler a press on this graphic goes to, found as <see cref="Hit"/> finds it.</summary>
    private static IPointerHandler? HandlerOf(Graphic g)
    {
        // Keep this walk and its canvas stop in step with Hit, or the two will disagree about who
        // gets a press.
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

    /// <summary>
    /// The names appear in error reports after "On", as in "OnDrag".
    /// </summary>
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
        // An exception is reported and swallowed here, so the remaining handlers and pointers are
        // still served.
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
                // Any value without its own case is sent as a click.
                default:
                    h.OnPointerClick(s_event);
                    break;
            }
        }
        catch (Exception ex)
        {
            if (h is Component c)
                CallbackErrors.Report(c, "On" + call, ex);
            else
                CallbackErrors.Report(h.GetType().Name, "On" + call, "", ex);
        }
    }

    /// <summary>
    /// What is remembered about one pointer between frames, recycled through S.FreePointers.
    /// </summary>
    internal sealed class PointerState
    {
        public IPointerHandler? Pressed;
        public IPointerHandler? Drag;
        public Vector2 Last;
        public Vector2 PressPosition;
        public bool Down;
        /// <summary>
        /// Set only when a drag handler other than the pressed one takes over.
        /// </summary>
        public bool DragStarted;
        public bool OverUi;

        /// <summary>
        /// A new field must be cleared here too, or it carries over to the next pointer using the
        /// record.
        /// </summary>
        public void Reset()
        {
            Pressed = null;
            Drag = null;
            Last = Vector2.Zero;
            PressPosition = Vector2.Zero;
            Down = false;
            DragStarted = false;
            OverUi = false;
        }
    }
}
