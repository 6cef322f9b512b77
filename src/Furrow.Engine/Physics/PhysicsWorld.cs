using Jitter2;
using Jitter2.Collision;

namespace Furrow.Engine;

/// <summary>
/// The one physics world of the running game. Components register in their enable callbacks; each
/// fixed step reads poses that game code moved, steps the simulation, writes poses back, then finds
/// trigger and contact pairs and sends enter, stay and exit callbacks.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    private const float TeleportDistance = 5f;


    private readonly List<BodyEntry> _bodies = [];
    private readonly List<BodyEntry> _statics = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly List<HingeJoint> _joints = [];
    // Sized for the widest trigger (a field, a parking lot): growing in play would allocate.
    private readonly List<IDynamicTreeProxy> _proxies = new(1024);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<PairKey> _dropKeys = new(16);
    private readonly List<Behaviour> _targets = new(16);
    private Dictionary<PairKey, ContactPair> _triggers = new(256);
    private Dictionary<PairKey, ContactPair> _triggersNext = new(256);
    private Dictionary<PairKey, ContactPair> _contacts = new(256);
    private Dictionary<PairKey, ContactPair> _contactsNext = new(256);
    private bool _disposed;

    private PhysicsWorld()
    {
        World = new World
        {
            Gravity = Physics.Gravity,
            SolveMode = Physics.DeterministicSolve ? SolveMode.Deterministic : SolveMode.Regular,
            SubstepCount = Physics.Substeps,
            BroadPhaseFilter = new TriggerFilter(),
        };
    }

    /// <summary>The current engine's world, if anything has made it yet.</summary>
    public static PhysicsWorld? Current => PhysicsModule.Active?.World;

    public World World { get; }

    public int BodyCount => _bodies.Count;

    public int StaticCount => _statics.Count;

    /// <summary>The current engine's world, made when the first body or collider needs it.</summary>
    public static PhysicsWorld Get()
    {
        PhysicsModule m = PhysicsModule.Current;
        return m.World ??= new PhysicsWorld();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (BodyEntry e in _bodies)
            Forget(e);
        foreach (BodyEntry e in _statics)
            Forget(e);
        foreach (HingeJoint j in _joints)
            j.Constraint = null;
        _bodies.Clear();
        _statics.Clear();
        _joints.Clear();
        World.Dispose();

        static void Forget(BodyEntry e)
        {
            e.Transform.Bodies = null;
            foreach (Collider c in e.Colliders)
            {
                c.Entry = null;
                c.Shape = null;
            }
            if (e.Rigidbody is not null)
                e.Rigidbody.Entry = null;
        }
    }

    internal void ApplySettings()
    {
        World.Gravity = Physics.Gravity;
        World.SolveMode = Physics.DeterministicSolve ? SolveMode.Deterministic : SolveMode.Regular;
        World.SubstepCount = Physics.Substeps;
    }
}
