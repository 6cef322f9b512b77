namespace Furrow.Engine;

/// <summary>Running routines: those resumed each frame after the updates and those resumed after a physics step.</summary>
public sealed class RoutinesModule : EngineModule
{
    internal List<Coroutine> Frame = [];
    internal List<Coroutine> FrameSpare = [];
    internal List<Coroutine> Fixed = [];
    internal List<Coroutine> FixedSpare = [];

    public override string Name => "routines";

    protected internal override void Activate() => Coroutines.Use(this);

    protected internal override void Deactivate() => Coroutines.Use(null);

    protected internal override void Install(GameEngine engine)
    {
        engine.Phases.Add(FramePhases.FixedRoutines, Coroutines.ResumeFixed);
        engine.Phases.Add(FramePhases.Routines, Coroutines.ResumeFrame);
    }
}
