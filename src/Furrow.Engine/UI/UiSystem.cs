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
            Log.Error($"UI event handler failed: {ex}");
        }
    }

    private readonly record struct Entry(Graphic Graphic, UiRect Rect, UiRect Clip, bool Clipped);
}
