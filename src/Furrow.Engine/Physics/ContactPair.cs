using System.Numerics;

namespace Furrow.Engine;

/// <summary>Two colliders that touch or overlap, with the bodies they had when found.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;

    /// <summary>What each side's collision callbacks receive, while the two touch (from the world's pool).</summary>
    public Collision? ForA;
    public Collision? ForB;
}
