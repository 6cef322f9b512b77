using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>
/// The one physics world of the running game. Components register in their enable callbacks; each
/// fixed step reads poses that game code moved, steps the simulation, writes poses back, then finds
/// trigger and contact pairs and sends enter, stay and exit callbacks.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    private const float TeleportDistance = 5f;

    private static PhysicsWorld? s_current;
    private static bool s_hooked;

    private readonly Action<float> _step;
    private readonly List<BodyEntry> _bodies = [];
    private readonly List<BodyEntry> _statics = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly List<HingeJoint> _joints = [];
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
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
        _step = Step;
        GameLoop.AddPhysicsStep(_step);
    }

    public static PhysicsWorld? Current => s_current;

    public World World { get; }

    public int BodyCount => _bodies.Count;

    public int StaticCount => _statics.Count;

    public static PhysicsWorld Get()
    {
        if (s_current is null)
        {
            if (!s_hooked)
            {
                EngineState.Reset += OnEngineReset;
                s_hooked = true;
            }
            s_current = new PhysicsWorld();
        }
        return s_current;
    }

    private static void OnEngineReset()
    {
        s_current?.Dispose();
        s_current = null;
        Physics.ResetSettings();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        GameLoop.RemovePhysicsStep(_step);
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

    // ---- registration -------------------------------------------------------------------------

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Entry is not null || _disposed)
            return;
        JBody body = World.CreateRigidBody();
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var e = new BodyEntry(body, rb.Transform, rb, null) { Version = rb.Transform.Version };
        body.Tag = e;
        rb.Entry = e;
        AddTo(_bodies, e);
        rb.AppliedMass = float.NaN;
        rb.AppliedConstraints = (RigidbodyConstraints)(-1);
        rb.AppliedDrag = float.NaN;
        rb.AppliedAngularDrag = float.NaN;
        rb.AppliedKinematic = rb.IsKinematic;
        rb.AppliedGravity = !rb.UseGravity;
        rb.AppliedCanSleep = !rb.CanSleep;

        // Colliders below that now belong to this body move over from wherever they were.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.InWorld && c is not CharacterMover && NearestBody(c) == rb)
            {
                Detach(c);
                Attach(c, e);
            }
        }
        ApplyBodySettings(e, rb);
        (Vector3 v, Vector3 w) = rb.StoredVelocity;
        body.Velocity = Rigidbody.Mask(v, rb.Constraints, true);
        body.AngularVelocity = Rigidbody.Mask(w, rb.Constraints, false);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e is null)
            return;
        rb.StoreVelocity(e.Body.Velocity, e.Body.AngularVelocity);
        foreach (HingeJoint j in _joints)
        {
            if (j.Constraint is not null && (j.Constraint.Body1 == e.Body || j.Constraint.Body2 == e.Body))
            {
                j.Constraint.Remove();
                j.Constraint = null;
            }
        }
        var orphans = e.Colliders.ToArray();
        foreach (Collider c in orphans)
            Detach(c);
        RemoveFrom(_bodies, e);
        World.Remove(e.Body);
        rb.Entry = null;
        // Colliders that stay enabled fall back to a parent body or stand alone.
        foreach (Collider c in orphans)
        {
            if (c.IsActiveAndEnabled)
                AddCollider(c);
        }
    }

    public void AddCollider(Collider c)
    {
        if (c.InWorld || _disposed)
            return;
        if (c is CharacterMover mover)
        {
            JBody kb = World.CreateRigidBody();
            kb.Position = mover.Transform.Position;
            kb.Orientation = JQuaternion.Identity;
            kb.MotionType = MotionType.Kinematic;
            kb.AffectedByGravity = false;
            kb.AllowedMotion = MotionAxes.Linear;
            kb.DeactivationTime = TimeSpan.MaxValue;
            var me = new BodyEntry(kb, mover.Transform, null, mover) { Version = mover.Transform.Version };
            kb.Tag = me;
            AddTo(_bodies, me);
            Attach(c, me);
            return;
        }
        Rigidbody? rb = NearestBody(c);
        if (rb?.Entry is { } re)
        {
            Attach(c, re);
            rb.AppliedMass = float.NaN;
            return;
        }
        JBody body = World.CreateRigidBody();
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        body.MotionType = MotionType.Static;
        var se = new BodyEntry(body, c.Transform, null, null) { Version = c.Transform.Version };
        body.Tag = se;
        AddTo(_statics, se);
        Attach(c, se);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.InWorld)
            return;
        DropPairs(c);
        BodyEntry e = c.Entry!;
        Detach(c);
        if (e.Mover is not null || (e.Rigidbody is null && e.Colliders.Count == 0))
        {
            if (e.Mover is not null)
                RemoveFrom(_bodies, e);
            else
                RemoveFrom(_statics, e);
            World.Remove(e.Body);
        }
        else if (e.Rigidbody is not null)
        {
            e.Rigidbody.AppliedMass = float.NaN;
        }
    }

    public void AddJoint(HingeJoint j)
    {
        if (!_joints.Contains(j))
            _joints.Add(j);
    }

    public void RemoveJoint(HingeJoint j)
    {
        j.Constraint?.Remove();
        j.Constraint = null;
        _joints.Remove(j);
    }

    private static Rigidbody? NearestBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Entry is not null)
                return rb;
        }
        return null;
    }

    private void Attach(Collider c, BodyEntry e)
    {
        ColliderShape shape = BuildPlaced(c, e);
        e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Entry = e;
        e.Colliders.Add(c);
        _byShape[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        BodyEntry? e = c.Entry;
        if (e is null || c.Shape is null)
            return;
        e.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        _byShape.Remove(c.Shape.ShapeId);
        e.Colliders.Remove(c);
        c.Shape = null;
        c.Entry = null;
    }

    /// <summary>Builds a collider's shape placed in the frame of the body it joins.</summary>
    private static ColliderShape BuildPlaced(Collider c, BodyEntry e)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 center = c.LocalCenter;
        Quaternion shapeRot = c.LocalShapeRotation;
        Vector3 translation;
        Quaternion rotation;
        if (t == e.Transform)
        {
            translation = center * scale;
            rotation = shapeRot;
        }
        else
        {
            Quaternion inv = Quaternion.Inverse(e.Transform.Rotation);
            translation = Vector3.Transform(t.TransformPoint(center) - e.Transform.Position, inv);
            rotation = Quaternion.Normalize(inv * t.Rotation * shapeRot);
        }
        c.BuiltParams = c.ShapeParams;
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltTranslation = translation;
        c.BuiltRotation = rotation;
        c.ShapeVersion = t.Version;
        JQuaternion jq = rotation;
        return new ColliderShape(c, c.BuildShape(scale), translation, JMatrix.CreateFromQuaternion(jq));
    }

    private void Rebuild(Collider c)
    {
        BodyEntry e = c.Entry!;
        Detach(c);
        Attach(c, e);
        if (e.Rigidbody is not null)
            e.Rigidbody.AppliedMass = float.NaN;
    }

    private static void AddTo(List<BodyEntry> list, BodyEntry e)
    {
        e.ListIndex = list.Count;
        list.Add(e);
    }

    private static void RemoveFrom(List<BodyEntry> list, BodyEntry e)
    {
        int i = e.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != e)
            return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].ListIndex = i;
        list.RemoveAt(last);
        e.ListIndex = -1;
    }

    // ---- the step -----------------------------------------------------------------------------

    private void Step(float dt)
    {
        if (_disposed || dt <= 0f)
            return;
        PreStep(dt);
        World.Step(dt, multiThread: false);
        WriteBack();
        FindPairs();
        Dispatch();
    }

    /// <summary>Runs one step now, outside the game loop (tools and benchmarks).</summary>
    internal void StepNow(float dt) => Step(dt);

    private void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            Rigidbody? rb = e.Rigidbody;
            if (rb is not null)
                ApplyBodySettings(e, rb);
            bool kinematic = rb is null || rb.IsKinematic;
            JBody body = e.Body;
            if (e.Transform.Version != e.Version)
            {
                Vector3 target = e.Transform.Position;
                Quaternion targetRot = e.Mover is null ? e.Transform.Rotation : Quaternion.Identity;
                if (kinematic && Vector3.Distance(target, body.Position) < TeleportDistance)
                {
                    // Swept there during the step, so what it meets is pushed, not popped.
                    body.Velocity = (target - (Vector3)body.Position) / dt;
                    body.AngularVelocity = AngularVelocityTowards(body.Orientation, targetRot, dt);
                }
                else
                {
                    body.Position = target;
                    body.Orientation = targetRot;
                    if (kinematic)
                    {
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                }
                e.Version = e.Transform.Version;
                for (int k = 0; k < e.Colliders.Count; k++)
                    CheckPlacement(e.Colliders[k], e);
            }
            else
            {
                if (kinematic && !body.Velocity.Equals(JVector.Zero))
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                for (int k = 0; k < e.Colliders.Count; k++)
                    CheckPlacement(e.Colliders[k], e);
            }
            if (rb is not null)
                ApplyForces(e, rb, dt);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            BodyEntry e = _statics[i];
            Collider c = e.Colliders[0];
            if (e.Transform.Version != e.Version)
            {
                e.Body.Position = e.Transform.Position;
                e.Body.Orientation = e.Transform.Rotation;
                e.Version = e.Transform.Version;
            }
            CheckPlacement(c, e);
        }
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].Connect(this);
    }

    private void CheckPlacement(Collider c, BodyEntry e)
    {
        if (c.Shape is null)
            return;
        Transform t = c.Transform;
        if (t.Version != c.ShapeVersion)
        {
            Vector3 scale = t.LossyScale;
            bool rebuild = scale != c.BuiltScale;
            if (!rebuild && t != e.Transform)
            {
                Quaternion inv = Quaternion.Inverse(e.Transform.Rotation);
                Vector3 translation = Vector3.Transform(t.TransformPoint(c.LocalCenter) - e.Transform.Position, inv);
                Quaternion rotation = inv * t.Rotation * c.LocalShapeRotation;
                rebuild = Vector3.DistanceSquared(translation, c.BuiltTranslation) > 1e-8f
                    || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 1f - 1e-6f;
            }
            c.ShapeVersion = t.Version;
            if (rebuild)
            {
                Rebuild(c);
                return;
            }
        }
        if (c.ShapeParams != c.BuiltParams || c.LocalCenter != c.BuiltCenter)
            Rebuild(c);
    }

    private static JVector AngularVelocityTowards(JQuaternion from, Quaternion to, float dt)
    {
        Quaternion q = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (q.W < 0f)
            q = -q;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        if (angle < 1e-6f)
            return JVector.Zero;
        Vector3 axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z));
        return axis * (angle / dt);
    }

    private void ApplyBodySettings(BodyEntry e, Rigidbody rb)
    {
        JBody body = e.Body;
        if (rb.IsKinematic != rb.AppliedKinematic)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rb.AppliedKinematic = rb.IsKinematic;
            rb.AppliedMass = float.NaN;
            if (!rb.IsKinematic)
                e.Version = e.Transform.Version;
        }
        float mass = MathF.Max(rb.Mass, 1e-4f);
        if (mass != rb.AppliedMass && !rb.IsKinematic)
        {
            body.SetMassInertia(mass);
            rb.AppliedMass = mass;
        }
        if (rb.UseGravity != rb.AppliedGravity)
        {
            body.AffectedByGravity = rb.UseGravity;
            rb.AppliedGravity = rb.UseGravity;
        }
        if (rb.Drag != rb.AppliedDrag || rb.AngularDrag != rb.AppliedAngularDrag)
        {
            float dt = Time.FixedDeltaTime;
            float lin = 1f - (1f / (1f + (MathF.Max(0f, rb.Drag) * dt)));
            float ang = 1f - (1f / (1f + (MathF.Max(0f, rb.AngularDrag) * dt)));
            body.Damping = (lin, ang);
            rb.AppliedDrag = rb.Drag;
            rb.AppliedAngularDrag = rb.AngularDrag;
        }
        if (rb.Constraints != rb.AppliedConstraints)
        {
            body.AllowedMotion = ToAxes(rb.Constraints);
            rb.AppliedConstraints = rb.Constraints;
        }
        if (rb.CanSleep != rb.AppliedCanSleep)
        {
            body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
            if (!rb.CanSleep)
                body.SetActivationState(true);
            rb.AppliedCanSleep = rb.CanSleep;
        }
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        MotionAxes a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            a &= ~MotionAxes.AngularZ;
        return a;
    }

    private static void ApplyForces(BodyEntry e, Rigidbody rb, float dt)
    {
        Vector3 f = rb.PendingForce;
        Vector3 tq = rb.PendingTorque;
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        if (rb.IsKinematic)
            return;
        JBody body = e.Body;
        if (f != Vector3.Zero)
            body.Velocity += (JVector)Rigidbody.Mask(f * (dt / MathF.Max(rb.Mass, 1e-4f)), rb.Constraints, true);
        if (tq != Vector3.Zero)
            body.AngularVelocity += (JVector)Rigidbody.Mask(rb.InverseInertiaTimes(tq * dt), rb.Constraints, false);
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            Rigidbody? rb = e.Rigidbody;
            if (rb is null || rb.IsKinematic || !e.Body.IsActive)
                continue;
            Transform t = e.Transform;
            Vector3 p = e.Body.Position;
            Quaternion q = e.Body.Orientation;
            if (t.Parent is null)
                t.SetLocalPositionAndRotation(p, q);
            else
            {
                t.Position = p;
                t.Rotation = q;
            }
            e.Version = t.Version;
            for (int k = 0; k < e.Colliders.Count; k++)
                e.Colliders[k].ShapeVersion = e.Colliders[k].Transform.Version;
        }
    }

    // ---- pairs and callbacks ------------------------------------------------------------------

    private void FindPairs()
    {
        _triggersNext.Clear();
        _contactsNext.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            for (int k = 0; k < e.Colliders.Count; k++)
                FindTriggerPairs(e.Colliders[k], e);
            if (e.Mover is null)
                FindContacts(e);
        }

        _events.Clear();
        Diff(_triggers, _triggersNext, PhysicsEventKind.TriggerEnter);
        Diff(_contacts, _contactsNext, PhysicsEventKind.CollisionEnter);
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
    }

    private void FindTriggerPairs(Collider c, BodyEntry e)
    {
        ColliderShape? shape = c.Shape;
        if (shape is null)
            return;
        JBoundingBox box = shape.WorldBoundingBox;
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not ColliderShape other)
                continue;
            Collider d = other.Owner;
            if (d == c || d.Entry == e || d.Entry is null)
                continue;
            if (!c.IsTrigger && !d.IsTrigger)
                continue;
            var key = new PairKey(c.Id, d.Id);
            if (_triggersNext.ContainsKey(key))
                continue;
            if (!Overlaps(shape, e.Body, other, d.Entry.Body))
                continue;
            _triggersNext[key] = MakePair(c, d);
        }
    }

    private static bool Overlaps(ColliderShape a, JBody ba, ColliderShape b, JBody bb)
    {
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void FindContacts(BodyEntry e)
    {
        foreach (Arbiter arbiter in e.Body.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            if (cd.UsageMask == 0)
                continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out Collider? a) || !_byShape.TryGetValue(cd.Key.Key2, out Collider? b))
                continue;
            if (a.IsTrigger || b.IsTrigger)
                continue;
            var key = new PairKey(a.Id, b.Id);
            if (_contactsNext.ContainsKey(key))
                continue;
            ContactPair pair = MakePair(a, b);
            ref ContactData.Contact c0 = ref cd.Contact0;
            JBody b1 = arbiter.Body1;
            JBody b2 = arbiter.Body2;
            Vector3 point = b1.Position + c0.RelativePosition1;
            Vector3 normal = c0.Normal;
            if (pair.A != a)
                normal = -normal;
            pair.Point = point;
            pair.Normal = normal;
            Vector3 rel = (Vector3)(b1.Velocity - b2.Velocity);
            pair.RelativeVelocity = pair.A == a ? rel : -rel;
            _contactsNext[key] = pair;
        }
    }

    private static ContactPair MakePair(Collider a, Collider b)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        return new ContactPair { A = a, B = b, BodyA = a.Entry?.Rigidbody, BodyB = b.Entry?.Rigidbody };
    }

    private void Diff(Dictionary<PairKey, ContactPair> before, Dictionary<PairKey, ContactPair> now, PhysicsEventKind enter)
    {
        bool trigger = enter == PhysicsEventKind.TriggerEnter;
        PhysicsEventKind stay = trigger ? PhysicsEventKind.TriggerStay : PhysicsEventKind.CollisionStay;
        PhysicsEventKind exit = trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit;
        foreach (KeyValuePair<PairKey, ContactPair> kv in now)
        {
            bool had = before.ContainsKey(kv.Key);
            if (!had)
                _events.Add(new PhysicsEvent { Kind = enter, Pair = kv.Value });
            else if (StayListeners.Wanted(kv.Value, trigger))
                _events.Add(new PhysicsEvent { Kind = stay, Pair = kv.Value });
        }
        foreach (KeyValuePair<PairKey, ContactPair> kv in before)
        {
            if (!now.ContainsKey(kv.Key))
                _events.Add(new PhysicsEvent { Kind = exit, Pair = kv.Value });
        }
    }

    /// <summary>A collider leaving the world takes its pairs along, without exit callbacks.</summary>
    private void DropPairs(Collider c)
    {
        Drop(_triggers, c.Id);
        Drop(_contacts, c.Id);

        void Drop(Dictionary<PairKey, ContactPair> pairs, int id)
        {
            _dropKeys.Clear();
            foreach (PairKey k in pairs.Keys)
            {
                if (k.Has(id))
                    _dropKeys.Add(k);
            }
            foreach (PairKey k in _dropKeys)
                pairs.Remove(k);
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent ev = _events[i];
            ContactPair p = ev.Pair;
            if (!p.A.InWorld || !p.B.InWorld)
                continue;
            Deliver(ev.Kind, p.A, p.BodyA, p.B, p.BodyB, p, flip: false);
            if (!p.A.InWorld || !p.B.InWorld)
                continue;
            Deliver(ev.Kind, p.B, p.BodyB, p.A, p.BodyA, p, flip: true);
        }
        _events.Clear();
    }

    private void Deliver(PhysicsEventKind kind, Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, in ContactPair p, bool flip)
    {
        _targets.Clear();
        Collect(self.GameObject);
        if (selfBody is not null && selfBody.GameObject != self.GameObject)
            Collect(selfBody.GameObject);
        if (_targets.Count == 0)
            return;
        Collision? collision = null;
        if (kind >= PhysicsEventKind.CollisionEnter)
        {
            collision = new Collision(other, otherBody, otherBody?.GameObject ?? other.GameObject)
            {
                Point = p.Point,
                Normal = flip ? -p.Normal : p.Normal,
                RelativeVelocity = flip ? -p.RelativeVelocity : p.RelativeVelocity,
            };
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            Behaviour b = _targets[i];
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.CollisionEnter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case PhysicsEventKind.CollisionStay:
                        b.OnCollisionStay(collision!);
                        break;
                    case PhysicsEventKind.CollisionExit:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{b.GetType().Name}.{kind} on '{b.Name}': {ex}");
            }
        }
        _targets.Clear();
    }

    private void Collect(GameObject go)
    {
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b is not Collider && b is not Rigidbody)
                _targets.Add(b);
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    private static BodyEntry? s_ignore;
    private static Transform? s_ignoreRoot;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = static proxy =>
        proxy is ColliderShape s && !s.Owner.IsTrigger && (s_ignore is null || s.Owner.Entry != s_ignore)
        && (s_ignoreRoot is null || !s.Owner.Transform.IsChildOf(s_ignoreRoot));

    public bool RayCast(Vector3 origin, Vector3 direction, float maxLambda, BodyEntry? ignore, out RaycastHit hit, Transform? ignoreRoot = null)
    {
        hit = default;
        s_ignore = ignore;
        s_ignoreRoot = ignoreRoot;
        bool found = World.DynamicTree.RayCast(origin, direction, maxLambda, s_rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        s_ignore = null;
        s_ignoreRoot = null;
        if (!found || proxy is not ColliderShape s)
            return false;
        Vector3 point = origin + (direction * lambda);
        hit = new RaycastHit
        {
            Collider = s.Owner,
            Point = point,
            Normal = Vector3.Normalize(normal),
            Distance = lambda * direction.Length(),
        };
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, bool includeTriggers, List<Collider> results)
    {
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion ident = JQuaternion.Identity;
        JVector pos = center;
        int n = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not ColliderShape s || (!includeTriggers && s.Owner.IsTrigger) || s.Owner.Entry is null)
                continue;
            JBody b = s.Owner.Entry.Body;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in ident, in ob, in pos, in pb))
            {
                results.Add(s.Owner);
                n++;
            }
        }
        return n;
    }

    public static Vector3 ClosestPoint(Vector3 point, Collider c)
    {
        ColliderShape? s = c.Shape;
        if (s is null || c.Entry is null)
            return point;
        JBody b = c.Entry.Body;
        SupportPrimitives.Point p = SupportPrimitives.CreatePoint();
        JQuaternion ident = JQuaternion.Identity;
        JQuaternion ob = b.Orientation;
        JVector pa = point;
        JVector pb = b.Position;
        if (NarrowPhase.Distance(in p, in s, in ident, in ob, in pa, in pb, out _, out JVector onShape, out _, out _))
            return onShape;
        return point;
    }

    /// <summary>Capsule sweep for the character mover: first solid hit along the way.</summary>
    public bool SweepCapsule(float radius, float halfLength, Vector3 position, Vector3 direction, float maxLambda, BodyEntry? ignore,
        out Vector3 normal, out float lambda, out Collider? hitCollider)
    {
        s_ignore = ignore;
        JQuaternion ident = JQuaternion.Identity;
        JVector pos = position;
        JVector dir = direction;
        bool found = World.DynamicTree.SweepCastCapsule(radius, halfLength, in ident, in pos, in dir, maxLambda, s_sweepPre, null,
            out IDynamicTreeProxy? proxy, out _, out _, out JVector n, out lambda);
        s_ignore = null;
        normal = n;
        hitCollider = (proxy as ColliderShape)?.Owner;
        return found && hitCollider is not null;
    }

    private static readonly DynamicTree.SweepCastFilterPre s_sweepPre = static proxy =>
        proxy is ColliderShape s && !s.Owner.IsTrigger && (s_ignore is null || s.Owner.Entry != s_ignore);

    /// <summary>Deepest overlap of a capsule with solid shapes, for pushing the mover out.</summary>
    public bool Penetration(float radius, float halfLength, Vector3 position, BodyEntry? ignore, out Vector3 push)
    {
        push = Vector3.Zero;
        var box = new JBoundingBox(position - new Vector3(radius, halfLength + radius, radius), position + new Vector3(radius, halfLength + radius, radius));
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        SupportPrimitives.Capsule cap = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion ident = JQuaternion.Identity;
        JVector pa = position;
        bool any = false;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not ColliderShape s || s.Owner.IsTrigger || s.Owner.Entry is null || s.Owner.Entry == ignore)
                continue;
            JBody b = s.Owner.Entry.Body;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Collision(in cap, in s, in ident, in ob, in pa, in pb, out _, out _, out JVector n, out float depth) && depth > 0f)
            {
                // The normal points from A into B: move the capsule the other way.
                push -= (Vector3)n * depth;
                any = true;
            }
        }
        return any;
    }
}
