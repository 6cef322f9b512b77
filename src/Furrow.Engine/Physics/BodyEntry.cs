using Jitter2.LinearMath;
using Jitter2.Dynamics;

namespace Furrow.Engine;

/// <summary>One body in the world: a rigid body's, a character mover's, or a lone collider's static holder.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(RigidBody body, Transform transform, Rigidbody? rigidbody, CharacterMover? mover)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Mover = mover;
    }

    public RigidBody Body { get; }

    /// <summary>Whose pose the body takes: the rigid body's object or the lone collider's.</summary>
    public Transform Transform { get; }

    public Rigidbody? Rigidbody { get; }

    public CharacterMover? Mover { get; }

    public readonly List<Collider> Colliders = new(2);

    /// <summary>Transform version last read or written by the physics step.</summary>
    public int Version = int.MinValue;

    /// <summary>A body that counts for trigger pairs: a rigid body (kinematic too) or a mover.</summary>
    public bool IsBody => Rigidbody is not null || Mover is not null;

    public int ListIndex = -1;

    /// <summary>Set once the body's state turned non-finite: it stays where it last was sound.</summary>
    public bool Frozen;

    /// <summary>The last pose known to be finite, and whether there is one yet.</summary>
    public JVector GoodPosition;
    public JQuaternion GoodOrientation;
    public bool HasGoodPose;
}
