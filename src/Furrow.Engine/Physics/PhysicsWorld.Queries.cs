/*
 * Answers ray, sweep and overlap questions from the body poses as they stand; nothing here syncs
 * transforms first. Rays and capsule sweeps run inside the tree, with static filters that turn
 * down triggers and the ignored body. Those filters capture nothing, so what to ignore travels in
 * static fields that are set just before a cast and cleared right after it. The overlap queries
 * instead gather candidates by box into the shared proxy list and then test each shape exactly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>Ray, sweep and overlap queries against the shapes in the world.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Read by both filters and meant to be set only while a cast runs; a cast started inside
    /// another would overwrite it.
    /// </summary>
    private static BodyEntry? s_ignore;
    private static Transform? s_ignoreRoot;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = static proxy =>
        proxy is ColliderShape s && !s.Owner.IsTrigger && (s_ignore is null || s.Owner.Entry != s_ignore)
        && (s_ignoreRoot is null || !s.Owner.Transform.IsChildOf(s_ignoreRoot));

    /// <summary>
    /// The direction need not have unit length: lambda counts in lengths of it. With direction (0,
    /// 0, 2), a lambda of 3 is a distance of 6, and a maxLambda of 5 reaches 10 units.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxLambda, BodyEntry? ignore, out RaycastHit hit, Transform? ignoreRoot = null)
    {
        hit = default;
        s_ignore = ignore;
        s_ignoreRoot = ignoreRoot;
        bool found = World.DynamicTree.RayCast(origin, direction, maxLambda, s_rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        // Cleared so that the next cast does not inherit this one's exclusions.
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

    /// <summary>
    /// Appends to the caller's list without clearing it and returns only the number added by this
    /// call.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, bool includeTriggers, List<Collider> results)
    {
        // The box around the sphere: centre (0, 1, 0) and radius 2 give (-2, -1, -2) to (2, 3, 2).
        // Its corners reach beyond the sphere, hence the exact test below.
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

    /// <summary>
    /// Measures from a zero-size point to the shape. The point itself comes back when the collider
    /// is not in the world or the distance test yields no result.
    /// </summary>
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
        // The normal and lambda are written on a miss too, so callers should read them only when
        // this is true.
        return found && hitCollider is not null;
    }

    /// <summary>
    /// Unlike the ray filter, this one does not look at s_ignoreRoot.
    /// </summary>
    private static readonly DynamicTree.SweepCastFilterPre s_sweepPre = static proxy =>
        proxy is ColliderShape s && !s.Owner.IsTrigger && (s_ignore is null || s.Owner.Entry != s_ignore);

    /// <summary>Deepest overlap of a capsule with solid shapes, for pushing the mover out.</summary>
    public bool Penetration(float radius, float halfLength, Vector3 position, BodyEntry? ignore, out Vector3 push)
    {
        push = Vector3.Zero;
        // The capsule stands upright, so its half height is halfLength + radius: 0.5 and 0.5 give
        // a box 1 wide and 2 high.
        var box = new JBoundingBox(position - new Vector3(radius, halfLength + radius, radius), position + new Vector3(radius, halfLength + radius, radius));
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        SupportPrimitives.Capsule cap = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion ident = JQuaternion.Identity;
        JVector pa = position;
        // Every overlapping solid shape adds its own push. A floor with normal (0, -1, 0) and
        // depth 0.1 plus a wall with normal (1, 0, 0) and depth 0.2 give a push of (-0.2, 0.1, 0).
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
