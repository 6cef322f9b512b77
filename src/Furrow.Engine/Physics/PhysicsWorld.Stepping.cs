/*
 * Runs the fixed step and keeps bodies and transforms in agreement. PreStep carries moved
 * transforms, changed settings and pending forces into the bodies, the solver steps, broken bodies
 * are frozen, poses are written back, and contacts are found and dispatched. Version ties the two
 * sides together: an entry whose Version differs from its transform's has a move still to carry
 * over, and whoever carries it over stores the new number. Between steps PoseWritten places moved
 * bodies at once, except for short kinematic moves, which keep their old Version so that PreStep
 * can sweep them.
 */
using System.Numerics;
using Furrow.Engine.Services;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>One fixed step: poses game code moved go in, the world steps, poses come back out.</summary>
internal sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        // A zero or negative dt stops here, since PreStep divides by it to get sweep velocities.
        if (_disposed || dt <= 0f)
            return;
        PreStep(dt);
        // Taken after game code's moves went in and before the solver can spoil them, so a freeze
        // returns to the newest sound pose.
        RememberGoodPoses();
        try
        {
            World.Step(dt, multiThread: false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArithmeticException or ArgumentException or IndexOutOfRangeException)
        {
            // The solver met a state it cannot work with; the bodies that hold one are frozen
            // below and the game goes on, as it does when a component's callback throws.
            if (!_stepFailed)
            {
                // Once the flag is set, later failures are swallowed without another report.
                _stepFailed = true;
                CallbackErrors.Report(nameof(PhysicsWorld), nameof(Step), "the physics world", ex);
            }
        }
        // Runs even when the solver threw, and before WriteBack, so that no broken pose reaches a
        // transform.
        FreezeNonFinite();
        WriteBack();
        // Last, so that callbacks see the poses this step has just written.
        FindPairs();
        Dispatch();
    }

    /// <summary>True while the step writes poses back, which are the bodies' own and need no syncing.</summary>
    private bool _writingBack;

    /// <summary>Bodies already carried along by the teleport in progress.</summary>
    private readonly HashSet<BodyEntry> _bringing = [];

    /// <summary>
    /// A transform that bodies follow was written: they move there now, so forces, rays and reads
    /// before the next step see the new pose. Short kinematic moves stay for the step to sweep.
    /// </summary>
    internal static void PoseWritten(List<BodyEntry> entries)
    {
        PhysicsWorld? world = Current;
        // Without the write-back check, each pose coming out of the step would be sent straight
        // back in as a move by game code.
        if (world is null || world._disposed || world._writingBack)
            return;
        for (int i = 0; i < entries.Count; i++)
            world.Place(entries[i]);
    }

    /// <summary>
    /// Moves one body to its transform, unless it is a kinematic one that moved less than
    /// TeleportDistance.
    /// </summary>
    private void Place(BodyEntry e)
    {
        // Equal versions mean there is nothing to carry over; a negative index marks an entry that
        // RemoveFrom took out of its list.
        if (e.Version == e.Transform.Version || e.ListIndex < 0)
            return;
        Rigidbody? rb = e.Rigidbody;
        bool kinematic = e.Mover is not null || (rb is not null && rb.IsKinematic);
        JBody body = e.Body;
        Vector3 target = e.Transform.Position;
        Quaternion targetRot = e.Mover is null ? e.Transform.Rotation : Quaternion.Identity;
        bool teleport = Vector3.Distance(target, body.Position) >= TeleportDistance;
        // Version is left behind on purpose: the mismatch is how PreStep later learns of the move.
        if (kinematic && !teleport)
            return;
        Vector3 oldPos = body.Position;
        Quaternion oldRot = body.Orientation;
        body.Position = target;
        body.Orientation = targetRot;
        if (rb is not null || e.Mover is not null)
        {
            // A dynamic body moved a short way keeps its velocity; after a jump, or on a kinematic
            // body, it is cleared.
            if (teleport || kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        // Stored before the joined bodies follow, so this move already counts as done while they
        // are being placed.
        e.Version = e.Transform.Version;
        if (teleport && rb is not null)
            BringJoined(e, oldPos, oldRot, target, targetRot);
    }

    /// <summary>Bodies hinged to a teleported one (a towed trolley) go with it, kept where they hang.</summary>
    private void BringJoined(BodyEntry e, Vector3 oldPos, Quaternion oldRot, Vector3 newPos, Quaternion newRot)
    {
        // The turn from the old orientation to the new one, in world space, applied to whatever
        // hangs on the body.
        Quaternion turn = Quaternion.Normalize(newRot * Quaternion.Inverse(oldRot));
        // Joined bodies come back into this method through their transform writes. Only the
        // outermost call clears the set, and it does so even after a throw, or the bodies in it
        // would be passed over by the next teleport.
        bool outer = _bringing.Count == 0;
        _bringing.Add(e);
        try
        {
            BringEach(e, oldPos, turn, newPos);
        }
        finally
        {
            if (outer)
                _bringing.Clear();
        }
    }

    private void BringEach(BodyEntry e, Vector3 oldPos, Quaternion turn, Vector3 newPos)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            HingeJoint j = _joints[i];
            BodyEntry? other = null;
            // The teleported body may be at either end of the hinge; the other end is the one to
            // bring.
            if (j.GetComponent<Rigidbody>()?.Entry == e)
                other = j.ConnectedBody?.Entry;
            else if (j.ConnectedBody?.Entry == e)
                other = j.GetComponent<Rigidbody>()?.Entry;
            // Stops chains that close on themselves: the body that started the move is already in
            // the set when its neighbour looks back at it.
            if (other is null || _bringing.Contains(other))
                continue;
            // Moves the offset round with the turn. A body at the origin goes to (10, 0, 0) with a
            // quarter turn about Y: a trolley at (0, 0, -2) has its offset turned to (-2, 0, 0)
            // and lands at (8, 0, 0).
            Transform t = other.Transform;
            // Writing its transform places it (and whatever hangs on it) the same way.
            t.Position = newPos + Vector3.Transform((Vector3)other.Body.Position - oldPos, turn);
            t.Rotation = Quaternion.Normalize(turn * (Quaternion)other.Body.Orientation);
            // Cleared here as well, because Place keeps the velocity of a dynamic body that moved
            // only a short way.
            other.Body.Velocity = JVector.Zero;
            other.Body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Runs one step now, outside the game loop (tools and benchmarks).</summary>
    internal void StepNow(float dt) => Step(dt);

    private bool _stepFailed;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// An all-zero quaternion is finite but cannot be normalized, so a length above 1e-6 is asked
    /// for too (1e-12 squared).
    /// </summary>
    private static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>
    /// Velocities count as well as the pose, since a bad velocity becomes a bad pose one step
    /// later.
    /// </summary>
    private static bool Sound(JBody b) =>
        Finite(b.Position) && Finite(b.Orientation) && Finite(b.Velocity) && Finite(b.AngularVelocity);

    /// <summary>
    /// Bodies that are frozen or unsound are passed over, so their last good pose is not
    /// overwritten.
    /// </summary>
    private void RememberGoodPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            if (!e.Frozen && Sound(e.Body))
            {
                e.GoodPosition = e.Body.Position;
                e.GoodOrientation = e.Body.Orientation;
                e.HasGoodPose = true;
            }
        }
    }

    private void FreezeNonFinite()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            if (!e.Frozen && !Sound(e.Body))
                Freeze(e, "the physics step left it with a non-finite pose or velocity");
        }
    }

    /// <summary>
    /// Stops a body whose state turned non-finite before it spreads through the solver: it goes
    /// back to its last sound pose and stays there, kinematic and still. Logged once per body.
    /// </summary>
    private static void Freeze(BodyEntry e, string why)
    {
        e.Frozen = true;
        JBody b = e.Body;
        Transform t = e.Transform;
        if (!e.HasGoodPose)
        {
            // Reached when a body breaks before any good pose was noted, for instance in its first
            // PreStep. The transform's pose serves if it is finite, otherwise the origin without
            // rotation.
            e.GoodPosition = Finite(t.Position) ? t.Position : Vector3.Zero;
            e.GoodOrientation = Finite(t.Rotation) ? t.Rotation : Quaternion.Identity;
            e.HasGoodPose = true;
        }
        b.MotionType = MotionType.Kinematic;
        b.Position = e.GoodPosition;
        b.Orientation = e.GoodOrientation;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        PinToGoodPose(e);
        if (e.Rigidbody is { } rb)
        {
            // Dropped so that a non-finite force does not stay on the Rigidbody.
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
        Log.Error($"physics: the body of '{LogText.Printable(t.HierarchyPath)}' is frozen where it last was: {why}");
    }

    /// <summary>
    /// Writes the body's good pose to the transform, in one call for a root and through the world
    /// setters under a parent.
    /// </summary>
    private static void PinToGoodPose(BodyEntry e)
    {
        Transform t = e.Transform;
        if (t.Parent is null)
            t.SetLocalPositionAndRotation(e.GoodPosition, e.GoodOrientation);
        else
        {
            t.Position = e.GoodPosition;
            t.Rotation = e.GoodOrientation;
        }
        // Read after the writes, so that they do not look like a new move by game code.
        e.Version = t.Version;
    }


    /// <summary>
    /// Checks each body before touching it: frozen first, then pose, force and velocity. Only a
    /// sound one gets its settings, its move and then its forces, in that order. Statics follow,
    /// and joints connect once everything is placed.
    /// </summary>
    private void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            Rigidbody? rb = e.Rigidbody;
            if (e.Frozen)
            {
                // Game code may keep writing the bad pose; the body stays put and so does its object.
                if (e.Transform.Version != e.Version && !(Finite(e.Transform.Position) && Finite(e.Transform.Rotation)))
                    PinToGoodPose(e);
                // Emptied each step, or forces would pile up on a body that takes none.
                if (rb is not null)
                {
                    rb.PendingForce = Vector3.Zero;
                    rb.PendingTorque = Vector3.Zero;
                }
                continue;
            }
            if (e.Transform.Version != e.Version && !(Finite(e.Transform.Position) && Finite(e.Transform.Rotation)))
            {
                Freeze(e, "game code moved its object to a non-finite pose");
                continue;
            }
            if (rb is not null && !(Finite(rb.PendingForce) && Finite(rb.PendingTorque)))
            {
                Freeze(e, "game code pushed it with a non-finite force");
                continue;
            }
            if (!Sound(e.Body))
            {
                Freeze(e, "game code gave it a non-finite velocity");
                continue;
            }
            // Comes before the move, because switching between kinematic and dynamic changes how
            // the move is carried out.
            if (rb is not null)
                ApplyBodySettings(e, rb);
            // An entry in this list without a Rigidbody is a character mover, which is kinematic.
            bool kinematic = rb is null || rb.IsKinematic;
            JBody body = e.Body;
            if (e.Transform.Version != e.Version)
            {
                Vector3 target = e.Transform.Position;
                // A mover's body stays upright whatever the rotation of its object.
                Quaternion targetRot = e.Mover is null ? e.Transform.Rotation : Quaternion.Identity;
                // The velocity is chosen to arrive in exactly one step: 0.1 units with a dt of
                // 0.02 gives 5 units per second.
                if (kinematic && Vector3.Distance(target, body.Position) < TeleportDistance)
                {
                    // Swept there during the step, so what it meets is pushed, not popped.
                    body.Velocity = (target - (Vector3)body.Position) / dt;
                    body.AngularVelocity = AngularVelocityTowards(body.Orientation, targetRot, dt);
                }
                else
                {
                    // Everything else jumps: dynamic bodies, and kinematic ones that went
                    // TeleportDistance or further.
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
                // The transform has not moved since, so the velocity of an earlier sweep would
                // carry the body on past its target.
                if (kinematic && !body.Velocity.Equals(JVector.Zero))
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                // Needed although the body stood still: a collider on a child object can move, or
                // change its size, by itself.
                for (int k = 0; k < e.Colliders.Count; k++)
                    CheckPlacement(e.Colliders[k], e);
            }
            // Forces add to the velocity, so they come after the lines above that set or clear it.
            if (rb is not null)
                ApplyForces(e, rb, dt);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            BodyEntry e = _statics[i];
            // A static is listed only after its collider is attached and leaves the list with it,
            // so index 0 is there.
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

    /// <summary>Puts every body and shape where its transform now is, without stepping (queries between steps).</summary>
    internal void SyncTransforms()
    {
        Sync(_bodies);
        Sync(_statics);
    }

    /// <summary>
    /// Places bodies directly, kinematic ones included. As Version is taken here, a move synced
    /// this way is no longer swept by the next step.
    /// </summary>
    private void Sync(List<BodyEntry> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            BodyEntry e = list[i];
            if (e.Transform.Version != e.Version)
            {
                e.Body.Position = e.Transform.Position;
                e.Body.Orientation = e.Mover is null ? e.Transform.Rotation : Quaternion.Identity;
                e.Version = e.Transform.Version;
            }
            for (int k = 0; k < e.Colliders.Count; k++)
                CheckPlacement(e.Colliders[k], e);
        }
    }

    /// <summary>
    /// Rebuilds the shape when its scale, its place on the body or its own parameters no longer
    /// match what it was built with.
    /// </summary>
    private void CheckPlacement(Collider c, BodyEntry e)
    {
        if (c.Shape is null)
            return;
        Transform t = c.Transform;
        if (t.Version != c.ShapeVersion)
        {
            Vector3 scale = t.LossyScale;
            bool rebuild = scale != c.BuiltScale;
            // A collider on the body's own object moves along with it, so only its scale matters;
            // one on a child may have shifted against the body.
            if (!rebuild && t != e.Transform)
            {
                Quaternion inv = Quaternion.Inverse(e.Transform.Rotation);
                Vector3 translation = Vector3.Transform(t.TransformPoint(c.LocalCenter) - e.Transform.Position, inv);
                Quaternion rotation = inv * t.Rotation * c.LocalShapeRotation;
                // Rounding must not cause rebuilds: the limits are 0.0001 units, here squared, and
                // about 0.16 degrees. The dot product is taken without its sign because q and -q
                // are the same rotation.
                rebuild = Vector3.DistanceSquared(translation, c.BuiltTranslation) > 1e-8f
                    || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 1f - 1e-6f;
            }
            // Noted even without a rebuild, so the same small shift is not measured again each
            // step.
            c.ShapeVersion = t.Version;
            if (rebuild)
            {
                Rebuild(c);
                return;
            }
        }
        // Compared outside the version test, as these values can change without the transform
        // being written.
        if (c.ShapeParams != c.BuiltParams || c.LocalCenter != c.BuiltCenter)
            Rebuild(c);
    }

    /// <summary>
    /// The angular velocity that turns one orientation into the other in dt: a quarter turn in 0.02
    /// seconds is about 78.5 radians per second.
    /// </summary>
    private static JVector AngularVelocityTowards(JQuaternion from, Quaternion to, float dt)
    {
        Quaternion q = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Negating gives the same rotation the short way round: W = -0.707 would mean 270 degrees,
        // and 0.707 means 90.
        if (q.W < 0f)
            q = -q;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        // With next to no turn the axis has almost no length and could not be normalized.
        if (angle < 1e-6f)
            return JVector.Zero;
        Vector3 axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z));
        return axis * (angle / dt);
    }

    /// <summary>
    /// Sends a setting to the body only when it differs from the value applied last. NaN equals
    /// nothing, so storing it as the applied mass or drag forces the next call to set it again.
    /// </summary>
    private void ApplyBodySettings(BodyEntry e, Rigidbody rb)
    {
        JBody body = e.Body;
        if (rb.IsKinematic != rb.AppliedKinematic)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rb.AppliedKinematic = rb.IsKinematic;
            // Mass is not sent while a body is kinematic, so it has to be set anew when the body
            // turns dynamic.
            rb.AppliedMass = float.NaN;
            // A move not yet carried over is dropped; the body goes on from where the solver has
            // it.
            if (!rb.IsKinematic)
                e.Version = e.Transform.Version;
        }
        // The floor keeps a zero or negative mass away from the solver.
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
            // Turns drag into the share of velocity lost per step, from 0 up towards 1: a drag of
            // 1 at 0.02 seconds gives 1 - 1/1.02, about 0.0196. Negative drag counts as none.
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
            // The long timeout only keeps a body from falling asleep, so one that sleeps already
            // must be woken.
            if (!rb.CanSleep)
                body.SetActivationState(true);
            rb.AppliedCanSleep = rb.CanSleep;
        }
    }

    /// <summary>
    /// Starts from all axes and takes away each frozen one, so flags combine: FreezePositionY with
    /// FreezeRotationX leaves the other four free.
    /// </summary>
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
        // Cleared before the kinematic check, so forces pushed on a kinematic body do not burst
        // out when it turns dynamic.
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        if (rb.IsKinematic)
            return;
        JBody body = e.Body;
        // Force becomes a change of velocity, f * dt / mass: 10 on a mass of 2 over 0.02 seconds
        // adds 0.1. Mask applies the constraints to it, and the mass has the same floor as in
        // ApplyBodySettings.
        if (f != Vector3.Zero)
            body.Velocity += (JVector)Rigidbody.Mask(f * (dt / MathF.Max(rb.Mass, 1e-4f)), rb.Constraints, true);
        if (tq != Vector3.Zero)
            body.AngularVelocity += (JVector)Rigidbody.Mask(rb.InverseInertiaTimes(tq * dt), rb.Constraints, false);
    }

    /// <summary>
    /// The flag makes PoseWritten ignore these writes. It is lowered even after a throw, or later
    /// moves by game code would go unnoticed.
    /// </summary>
    private void WriteBack()
    {
        _writingBack = true;
        try
        {
            WriteBackBodies();
        }
        finally
        {
            _writingBack = false;
        }
    }

    private void WriteBackBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            Rigidbody? rb = e.Rigidbody;
            // Kinematic bodies and movers follow their transforms rather than lead them, and a
            // sleeping body has nothing new to write.
            if (rb is null || rb.IsKinematic || e.Frozen || !e.Body.IsActive)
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
            // Body and shape versions are both taken after the write, so the next step sees
            // neither a move by game code nor a collider to measure again.
            e.Version = t.Version;
            for (int k = 0; k < e.Colliders.Count; k++)
                e.Colliders[k].ShapeVersion = e.Colliders[k].Transform.Version;
        }
    }
}
