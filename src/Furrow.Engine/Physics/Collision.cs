using System.Numerics;

namespace Furrow.Engine;

/// <summary>What a collision callback learns about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Rigidbody? rigidbody, GameObject gameObject)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        GameObject = gameObject;
    }

    public Collider Collider { get; }

    public Rigidbody? Rigidbody { get; }

    /// <summary>The object that carries the other body, or the collider's own when it has none.</summary>
    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Vector3 RelativeVelocity { get; init; }
}
