namespace Furrow.Engine;

/// <summary>Base of the shapes that meet in the physics step.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    /// <summary>The body this collider belongs to: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
