using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A level's field work as goals done in order (plough a field, then sow it): tiles count only
/// toward the current goal, the progress bar shows that goal alone, and finishing a goal that is
/// not the last runs its events and starts the next instead of completing the level. Sits in the
/// level's content; the manager asks it about every worked tile while it is enabled.
/// </summary>
public sealed class FieldWorkGoals : Behaviour
{
    /// <summary>How long a finished goal's full bar stays before the next goal's empty one.</summary>
    private const float FullBarPause = 1.2f;

    public FieldGoal[] Goals = [];

    /// <summary>When the last goal is worked the level completes; false: the level goes on to what its objectives ask.</summary>
    public bool LastGoalCompletes = true;

    private int current;
    private int worked;
    private bool finished;
    private float _loaded = -1f;

    /// <summary>Index of the goal being worked.</summary>
    public int Current => current;

    /// <summary>Tiles worked toward the current goal.</summary>
    public int Worked => worked;

    /// <summary>True once every goal is worked.</summary>
    public bool Finished => finished;

    protected override void OnEnable()
    {
        if (GamePlayManager.instance is not { } gm)
            return;
        gm.FieldGoals = this;
        if (!finished && current < Goals.Length)
            gm.TotalFillerCount = AmountOf(current);
    }

    protected override void OnDisable()
    {
        if (GamePlayManager.instance is { } gm && ReferenceEquals(gm.FieldGoals, this))
            gm.FieldGoals = null;
    }

    /// <summary>Tiles the goal asks for: its amount, or every tile of its field.</summary>
    public float AmountOf(int goal)
    {
        if (goal < 0 || goal >= Goals.Length)
            return 0f;
        FieldGoal g = Goals[goal];
        if (g.Amount > 0f)
            return g.Amount;
        if (g.Heap.IsAlive())
            return Math.Max(0.01f, g.Heap.Capacity);
        return g.Field.IsAlive() ? Math.Max(1, g.Field.Transform.ChildCount) : 1f;
    }

    /// <summary>True when every goal up to and including the one of this field (or heap's object) is worked.</summary>
    public bool IsWorked(GameObject? field)
    {
        if (finished)
            return true;
        for (int i = 0; i < current && i < Goals.Length; i++)
        {
            if (ReferenceEquals(Goals[i].Field, field) || (Goals[i].Heap is { } heap && heap.IsAlive() && ReferenceEquals(heap.GameObject, field)))
                return true;
        }
        return false;
    }

    /// <summary>A heap goal follows the trolley's load as it is poured in.</summary>
    protected override void FixedUpdate()
    {
        if (finished || current >= Goals.Length || Goals[current].Heap is not { } heap || !heap.IsAlive())
            return;
        float load = heap.Amount;
        if (load == _loaded)
            return;
        _loaded = load;
        GamePlayManager.instance?.FillerValue(load);
    }

    private int GoalOf(GameObject tile)
    {
        Transform? parent = tile.Transform.Parent;
        for (int i = 0; i < Goals.Length; i++)
        {
            if (Goals[i].Field is { } f && parent is not null && ReferenceEquals(parent, f.Transform))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether this worker may work the tile at all: a goal's field is worked only by the worker the
    /// goal names (a plough dragged over sown ground does not sow it).
    /// </summary>
    public bool MayWork(Behaviour worker, GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(tile);
        int goal = GoalOf(tile);
        return goal < 0 || Goals[goal].By is not { } by || ReferenceEquals(by, worker.GameObject);
    }

    /// <summary>A worker worked the tile: it counts when it belongs to the current goal's field.</summary>
    public void TileWorked(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (finished || current >= Goals.Length || GoalOf(tile) != current)
            return;
        worked++;
        GamePlayManager.instance?.FillerValue(worked);
    }

    /// <summary>
    /// Called by the manager when the field work reached the current goal's amount. Runs the goal's
    /// events and moves on; true while the level goes on (a next goal, or objectives after the last).
    /// </summary>
    public bool GoalReached()
    {
        if (finished || current >= Goals.Length)
            return !LastGoalCompletes;
        FieldGoal done = Goals[current];
        bool last = current == Goals.Length - 1;
        if (last)
            finished = true;
        else
        {
            current++;
            worked = 0;
            _loaded = -1f;
            if (GamePlayManager.instance is { } gm)
                gm.TotalFillerCount = AmountOf(current);
            Invoke(nameof(ShowCurrentGoal), FullBarPause);
        }
        done.Done?.Invoke();
        if (!last && !string.IsNullOrEmpty(Goals[current].MsgToShow))
            GamePlay_UiManager.instance?.DeliverMsg(Goals[current].MsgToShow);
        return !last || !LastGoalCompletes;
    }

    /// <summary>The bar and its label show the current goal's share, from empty.</summary>
    public void ShowCurrentGoal()
    {
        if (finished || GamePlay_UiManager.instance is not { } ui || ui.ObjectiveFiller is not { } filler)
            return;
        float amount = AmountOf(current);
        float done = Goals[current].Heap is { } heap && heap.IsAlive() ? heap.Amount : worked;
        float share = amount <= 0f ? 0f : Math.Clamp(done / amount, 0f, 1f);
        Tweens.Kill(filler);
        filler.FillAmount = share;
        if (ui.FillerText is { } label)
            label.Content = MathF.Round(share * 100f).ToString("f0", CultureInfo.InvariantCulture);
    }
}
