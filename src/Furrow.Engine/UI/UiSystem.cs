namespace Furrow.Engine;

/// <summary>
/// Lays out the canvases, turns pointers (mouse and touch alike) into down, drag, up and
/// click events on the topmost control, moves keyboard/gamepad focus between controls and
/// emits the UI draw list. Runs right after the input of each frame is read.
/// </summary>
public static partial class UiSystem
{
    /// <summary>Pixels a press may travel before a drag-taking parent (a list) takes it over.</summary>
    public const float DragThreshold = 8f;

    private static readonly PointerEventData s_event = new();

    private static readonly CurrentSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal static List<Canvas> Canvases => S.Canvases;

    internal static List<Selectable> Selectables => S.Selectables;

    internal static List<ScrollRect> ScrollRects => S.ScrollRects;

    internal static List<DragArea> DragAreas => S.DragAreas;

    internal static Func<string, float, float> TextMeasure { get => S.Measure; set => S.Measure = value; }

    internal static void Use(State? state) => s_state.Use(state);

    /// <summary>The player's UI size on top of each canvas's fit to the window (0.5..2; 1 = as laid out).</summary>
    public static float Scale
    {
        get => S.Scale;
        set => S.Scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private static readonly List<DragArea> s_dragScratch = [];
    private static readonly List<Selectable> s_selectScratch = [];

    /// <summary>Once per frame, after the devices have been read.</summary>
    internal static void Process()
    {
        // Scratch copies, reused every frame, so a steady frame allocates nothing.
        s_dragScratch.Clear();
        s_dragScratch.AddRange(DragAreas);
        foreach (DragArea d in s_dragScratch)
            d.BeginFrame();
        Walk(null);
        Selectable? hovered = RoutePointers();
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

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            CallbackErrors.Report(a.Method.DeclaringType?.Name ?? nameof(UiSystem), "UI event", a.Target is Component c ? c.Name : "", ex);
        }
    }

    /// <summary>One engine's UI: its canvases and controls, the pointers being tracked and the focus.</summary>
    internal sealed class State
    {
        public readonly List<Canvas> Canvases = [];
        public readonly List<Selectable> Selectables = [];
        public readonly List<ScrollRect> ScrollRects = [];
        public readonly List<DragArea> DragAreas = [];
        // Sized for a busy screen, like the frame's command list: growing in play allocates.
        public readonly List<Entry> Order = new(256);
        // Room for the mouse and ten fingers: the first press in play grows nothing.
        public readonly Dictionary<int, PointerState> Pointers = new(11);
        public readonly Stack<PointerState> FreePointers = new(11);
        public readonly HashSet<int> Seen = new(11);
        public int Stamp;
        public Selectable? Focused;
        public bool ShowFocus;
        public Action? Cancelled;
        public Func<string, float, float> Measure = TextMetrics.Approximate;
        public float Scale = 1f;
    }

    internal readonly record struct Entry(Graphic Graphic, UiRect Rect, UiRect Clip, bool Clipped);
}
