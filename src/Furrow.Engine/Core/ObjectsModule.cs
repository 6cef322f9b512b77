namespace Furrow.Engine;

/// <summary>
/// The live objects' lifecycle state: per-frame callback lists, the first-frame queue and the
/// destroy queues. It runs starts and fixed updates in each fixed step, then starts, updates, late
/// updates and the end-of-frame destroys.
/// </summary>
public sealed class ObjectsModule : EngineModule
{
    internal readonly BehaviourList Updaters = new(static b => ref b.UpdateSlot);
    internal readonly BehaviourList FixedUpdaters = new(static b => ref b.FixedSlot);
    internal readonly BehaviourList LateUpdaters = new(static b => ref b.LateSlot);
    // The two alternate, so both are sized for a busy switch-on (a level's yard coming on in play).
    internal List<Behaviour> StartQueue = new(64);
    internal List<Behaviour> StartSpare = new(64);
    internal List<EngineObject> DestroyQueue = [];
    internal List<EngineObject> DestroySpare = [];
    internal readonly List<(EngineObject Obj, double Due)> DelayedDestroys = [];

    public override string Name => "objects";

    protected internal override void Activate() => Runtime.Use(this);

    protected internal override void Deactivate() => Runtime.Use(null);

    protected internal override void Install(GameEngine engine)
    {
        engine.Phases.Add(FramePhases.FixedUpdate, static () =>
        {
            Runtime.RunStarts();
            Runtime.RunFixedUpdates();
        });
        engine.Phases.Add(FramePhases.Update, static () =>
        {
            Runtime.RunStarts();
            Runtime.RunUpdates();
        });
        engine.Phases.Add(FramePhases.LateUpdate, Runtime.RunLateUpdates);
        engine.Phases.Add(FramePhases.Destroys, Runtime.FlushDestroys);
    }
}
