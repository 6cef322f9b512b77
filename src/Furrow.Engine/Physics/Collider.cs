using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>Base of the shapes that meet in the physics step.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    private static int s_nextId;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal ColliderShape? Shape;
    internal BodyEntry? Entry;

    /// <summary>Version of this collider's transform when its shape was last placed.</summary>
    internal int ShapeVersion = int.MinValue;

    internal bool InWorld => Entry is not null;

    /// <summary>The body this collider belongs to: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => Entry is not null ? Entry.Rigidbody : GetComponentInParent<Rigidbody>();

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Physics.ClosestPoint(position, this);

    /// <summary>World-space bounds of the placed shape; empty when the collider is not in the world.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null)
                return (Transform.Position, Transform.Position);
            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Get().AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>
    /// A lone collider's static body while it is switched off (made when its tree came on, or kept
    /// from its last time on), and the world that holds it: switching it on then makes nothing.
    /// </summary>
    internal BodyEntry? Held;
    internal PhysicsWorld? HeldIn;

    /// <summary>The placed shape it last had, taken again when it joins with the same size and placement.</summary>
    internal ColliderShape? SpareShape;

    internal override void PrepareWhileOff() => PhysicsWorld.Get().Reserve(this);

    internal override void OnDestroyed()
    {
        PhysicsWorld.Current?.Release(this);
        Held = null;
        HeldIn = null;
        SpareShape = null;
    }

    /// <summary>The shape at the origin of its own frame, sized by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Offset of the shape's centre in this object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Extra rotation of the shape in this object's local space (capsule axis).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    /// <summary>A fingerprint of the fields that size the shape; a change rebuilds it.</summary>
    internal abstract Vector4 ShapeParams { get; }

    internal Vector4 BuiltParams;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltCenter;
    internal Vector3 BuiltTranslation;
    internal Quaternion BuiltRotation;
}
