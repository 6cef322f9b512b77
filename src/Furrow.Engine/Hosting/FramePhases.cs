namespace Furrow.Engine;

/// <summary>
/// The order of one frame as data. Modules add work to a phase by name; the engine runs the
/// phases in this order and names no service itself. The fixed phase runs the fixed-step phases
/// once per physics step.
/// </summary>
public sealed class FramePhases
{
    public const string Time = "time";
    public const string Input = "input";
    public const string Ui = "ui";
    public const string Fixed = "fixed";
    public const string Update = "update";
    public const string Tweens = "tweens";
    public const string Routines = "routines";
    public const string Delayed = "delayed";
    public const string Sequencing = "sequencing";
    public const string LateUpdate = "late-update";
    public const string Scenes = "scenes";
    public const string Destroys = "destroys";
    public const string EndOfFrame = "end-of-frame";

    public const string FixedUpdate = "fixed-update";
    public const string Physics = "physics";
    public const string FixedRoutines = "fixed-routines";

    /// <summary>The phases of a frame, in the order they run.</summary>
    public static IReadOnlyList<string> FrameOrder { get; } =
        [Time, Input, Ui, Fixed, Update, Tweens, Routines, Delayed, Sequencing, LateUpdate, Scenes, Destroys, EndOfFrame];

    /// <summary>The phases of each fixed step, in the order they run.</summary>
    public static IReadOnlyList<string> FixedStepOrder { get; } = [FixedUpdate, Physics, FixedRoutines];

    private readonly Phase[] _frame;
    private readonly Phase[] _fixedStep;

    internal FramePhases()
    {
        _frame = [.. FrameOrder.Select(n => new Phase(n))];
        _fixedStep = [.. FixedStepOrder.Select(n => new Phase(n))];
    }

    /// <summary>Adds work to a phase; work within one phase runs in the order it was added.</summary>
    public void Add(string phase, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Find(phase).Work.Add(work);
    }

    public bool Remove(string phase, Action work) => Find(phase).Work.Remove(work);

    /// <summary>How many pieces of work a phase holds.</summary>
    public int Count(string phase) => Find(phase).Work.Count;

    internal void RunFrame()
    {
        foreach (Phase p in _frame)
            p.Run();
    }

    internal void RunFixedStep()
    {
        foreach (Phase p in _fixedStep)
            p.Run();
    }

    private Phase Find(string name)
    {
        foreach (Phase p in _frame)
        {
            if (p.Name == name)
                return p;
        }
        foreach (Phase p in _fixedStep)
        {
            if (p.Name == name)
                return p;
        }
        throw new ArgumentException($"'{name}' is not a frame phase (phases: {string.Join(", ", FrameOrder.Concat(FixedStepOrder))})", nameof(name));
    }

    private sealed class Phase(string name)
    {
        public string Name { get; } = name;

        public List<Action> Work { get; } = [];

        public void Run()
        {
            // By index: work may add or remove work of its own phase (an audio pump starting mid-frame).
            List<Action> work = Work;
            for (int i = 0; i < work.Count; i++)
                work[i]();
        }
    }
}
