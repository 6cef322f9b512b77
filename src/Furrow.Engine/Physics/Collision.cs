using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// What a collision callback learns about the other side. Each side of a contact keeps its own for as long
/// as the two touch (the point and normal follow the contact); after the exit callback the world reuses it.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Rigidbody? rigidbody, GameObject gameObject)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        GameObject = gameObject;
    }

    public Collider Collider { get; internal set; }

    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The object that carries the other body, or the collider's own when it has none.</summary>
    public GameObject GameObject { get; internal set; }

    public Transform Transform => GameObject.Transform;

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public Vector3 RelativeVelocity { get; internal set; }
}
