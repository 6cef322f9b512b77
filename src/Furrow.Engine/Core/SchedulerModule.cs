namespace Furrow.Engine;

/// <summary>Delayed calls by name: the pending heap, run each frame after the routines.</summary>
public sealed class SchedulerModule : EngineModule
{
    // Sized for a level's timers and blinking lights, so scheduling in play grows nothing.
    internal PriorityQueue<DelayedCall, (double Due, long Seq)> Queue = new(32);
    internal long Seq;
    internal Stack<DelayedCall> Free = new(32);

    public override string Name => "scheduler";

    protected internal override void Activate() => Scheduler.Use(this);

    protected internal override void Deactivate() => Scheduler.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.Delayed, Scheduler.RunDue);
}
