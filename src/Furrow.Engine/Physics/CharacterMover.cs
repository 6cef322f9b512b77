using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>
/// An upright capsule moved by game code: <see cref="Move"/> sweeps it along a displacement, slides
/// along what it meets and stops in corners. It counts as a body for triggers and pushes loose bodies.
/// </summary>
public class CharacterMover : Collider
{
    private const int MaxSlides = 4;

    public Vector3 Center = new(0f, 0.9f, 0f);
    public float Radius = 0.35f;
    public float Height = 1.8f;
    public float SkinWidth = 0.02f;

    /// <summary>Steepest surface, in degrees, that counts as ground.</summary>
    public float SlopeLimit = 45f;

    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override Vector3 LocalCenter => Center;

    internal override Vector4 ShapeParams => new(Radius, Height, 0f, 0f);

    internal override RigidBodyShape BuildShape(Vector3 scale) => CapsuleCollider.Build(Radius, Height, 1, Vector3.One);

    /// <summary>Moves by <paramref name="displacement"/> in world space, stopping at solid colliders.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        Vector3 start = Transform.Position;
        PhysicsWorld? world = PhysicsWorld.Current;
        CollisionFlags flags = CollisionFlags.None;
        if (world is null || Entry is null || !float.IsFinite(displacement.X + displacement.Y + displacement.Z))
        {
            if (float.IsFinite(displacement.X + displacement.Y + displacement.Z))
                Transform.Position = start + displacement;
            return CollisionFlags = CollisionFlags.None;
        }

        float skin = MathF.Max(SkinWidth, 1e-3f);
        float radius = MathF.Max(Radius - skin, 1e-3f);
        float halfLength = MathF.Max(0f, (Height * 0.5f) - Radius);
        float groundCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * Mathf.Deg2Rad);
        Vector3 pos = start + Center;
        Vector3 remaining = displacement;
        Vector3 firstDir = displacement.LengthSquared() > 0f ? Vector3.Normalize(displacement) : Vector3.Zero;

        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f)
                break;
            Vector3 dir = remaining / dist;
            // The swept capsule is a skin thinner, so resting on a floor is not a hit.
            if (!world.SweepCapsule(radius, halfLength, pos, dir, dist + (2f * skin), Entry, out Vector3 n, out float lambda, out _))
            {
                pos += remaining;
                break;
            }
            // Stop a skin short of the thin capsule's hit: the sweep may overshoot by a few millimetres.
            float travel = Math.Clamp(lambda - (2f * skin), 0f, dist);
            pos += dir * travel;
            if (n.LengthSquared() < 1e-12f)
                break;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, dir) > 0f)
                n = -n;
            if (n.Y >= groundCos)
                flags |= CollisionFlags.Below;
            else if (n.Y <= -0.7f)
                flags |= CollisionFlags.Above;
            else
                flags |= CollisionFlags.Sides;
            remaining = dir * (dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
            // Never slide back against the wish (stops jitter in corners).
            if (Vector3.Dot(remaining, firstDir) < 0f)
                break;
        }

        if (world.Penetration(radius, halfLength, pos, Entry, out Vector3 push))
        {
            float len = push.Length();
            if (len > 0.5f)
                push *= 0.5f / len;
            pos += push;
        }

        Transform.Position = pos - Center;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Places the capsule without sweeping (spawns, hand-overs).</summary>
    public void Teleport(Vector3 position) => Transform.Position = position;
}
