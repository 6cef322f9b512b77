using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>Bodies, statics, colliders and joints joining and leaving the world.</summary>
internal sealed partial class PhysicsWorld
{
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
                BodyEntry? from = c.Entry;
                Detach(c);
                Attach(c, e);
                // A collider that stood alone leaves an empty static body behind: drop it.
                if (from is { Rigidbody: null, Mover: null, Colliders.Count: 0 })
                {
                    RemoveFrom(_statics, from);
                    World.Remove(from.Body);
                }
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
        BodyEntry se = TakeHeld(c) ?? NewStatic(c.Transform);
        try
        {
            Attach(c, se);
        }
        catch
        {
            // A shape out of reason (a scale of -1e38) is refused whole: no body without a shape stays behind.
            World.Remove(se.Body);
            throw;
        }
        AddTo(_statics, se);
    }

    private BodyEntry NewStatic(Transform t)
    {
        JBody body = World.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = MotionType.Static;
        var e = new BodyEntry(body, t, null, null) { Version = t.Version };
        body.Tag = e;
        return e;
    }

    /// <summary>The body a lone collider kept while it was off, placed where the collider is now.</summary>
    private BodyEntry? TakeHeld(Collider c)
    {
        BodyEntry? e = c.Held;
        bool mine = c.HeldIn == this;
        c.Held = null;
        c.HeldIn = null;
        if (e is null || !mine)
            return null;
        e.Body.Position = c.Transform.Position;
        e.Body.Orientation = c.Transform.Rotation;
        e.Version = c.Transform.Version;
        return e;
    }

    /// <summary>
    /// Makes a switched-off lone collider's body and shape now (a level's markers when the level
    /// starts), so that it comes on in play without making anything. The body waits in the world
    /// without a shape, which nothing meets.
    /// </summary>
    public void Reserve(Collider c)
    {
        if (_disposed || c.InWorld || c.Held is not null || c is CharacterMover || c.GetComponentInParent<Rigidbody>() is not null)
            return;
        BodyEntry e = NewStatic(c.Transform);
        try
        {
            c.SpareShape = BuildPlaced(c, e);
        }
#pragma warning disable CA1031 // getting ready must never break the switch-on that asked for it
        catch (Exception)
#pragma warning restore CA1031
        {
            // A shape out of reason is refused when it comes on, as it would be without this.
            World.Remove(e.Body);
            return;
        }
        Hold(c, e);
        c.Transform.Bodies ??= new List<BodyEntry>(1);
    }

    private void Hold(Collider c, BodyEntry e)
    {
        c.Held = e;
        c.HeldIn = this;
    }

    /// <summary>Gives back what a destroyed collider held.</summary>
    public void Release(Collider c)
    {
        if (c.Held is { } e && c.HeldIn == this && !_disposed)
            World.Remove(e.Body);
        c.Held = null;
        c.HeldIn = null;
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
            if (e.Mover is null && e.Transform == c.Transform && !c.Destroyed && c.Held is null)
            {
                // Switched off, not destroyed: its body waits, without a shape, for it to come on again.
                Hold(c, e);
            }
            else
            {
                World.Remove(e.Body);
            }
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
        c.SpareShape = c.Shape;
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
        Vector4 shapeParams = c.ShapeParams;
        ColliderShape? spare = c.SpareShape;
        c.SpareShape = null;
        c.ShapeVersion = t.Version;
        // The shape it had last, when nothing about it changed: a collider coming on again makes nothing.
        if (spare is not null && c.BuiltParams == shapeParams && c.BuiltScale == scale && c.BuiltCenter == center
            && c.BuiltTranslation == translation && c.BuiltRotation == rotation)
        {
            return spare;
        }
        JQuaternion jq = rotation;
        var shape = new ColliderShape(c, c.BuildShape(scale), translation, JMatrix.CreateFromQuaternion(jq));
        c.BuiltParams = shapeParams;
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltTranslation = translation;
        c.BuiltRotation = rotation;
        return shape;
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
        (e.Transform.Bodies ??= new List<BodyEntry>(1)).Add(e);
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
        // An emptied list stays with its transform for the next body there (a collider switched on again).
        e.Transform.Bodies?.Remove(e);
    }
}
