namespace Furrow.Engine;

/// <summary>Delayed calls by name: the pending heap, run each frame after the routines.</summary>
public sealed class SchedulerModule : EngineModule
{
    internal PriorityQueue<DelayedCall, (double Due, long Seq)> Queue = new();
    internal long Seq;
    internal Stack<DelayedCall> Free = new();

    public override string Name => "scheduler";

    protected internal override void Activate() => Scheduler.Use(this);

    protected internal override void Deactivate() => Scheduler.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.Delayed, Scheduler.RunDue);
}
