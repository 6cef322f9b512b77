namespace Furrow.Engine;

/// <summary>Physics: the world is made when the first body or collider registers and stepped in each fixed step.</summary>
public sealed class PhysicsModule : EngineModule
{
    public override string Name => "physics";

    protected internal override void Install(GameEngine engine) => Physics.DeterministicSolve = engine.Setup.DeterministicPhysics;
}
