using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Physics: the world settings and the one world, made when the first body or collider registers,
/// stepped in each fixed step after the fixed updates and disposed with the engine.
/// </summary>
public sealed class PhysicsModule : EngineModule
{
    private static PhysicsModule? s_active;

    internal PhysicsWorld? World;
    internal Vector3 Gravity = new(0f, -9.81f, 0f);
    internal bool DeterministicSolve;
    internal int Substeps = 1;

    public override string Name => "physics";

    /// <summary>The current engine's physics, or null when no engine runs.</summary>
    internal static PhysicsModule? Active => s_active;

    internal static PhysicsModule Current
    {
        get
        {
            if (s_active is null)
                _ = GameEngine.Current;
            return s_active!;
        }
    }

    protected internal override void Activate() => s_active = this;

    protected internal override void Deactivate()
    {
        if (ReferenceEquals(s_active, this))
            s_active = null;
    }

    protected internal override void Install(GameEngine engine)
    {
        DeterministicSolve = engine.Setup.DeterministicPhysics;
        engine.Phases.Add(FramePhases.Physics, () => World?.Step(Time.DeltaTime));
    }

    protected internal override void Shutdown()
    {
        World?.Dispose();
        World = null;
    }
}
