/*
 * Records callbacks in plain fields that tests read after stepping. Nothing is reset, so counts
 * run for the component's whole life.
 */
namespace Furrow.Engine.Tests.Physics;

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class ContactCounter : Behaviour
{
    public int TriggerEnters;
    public int TriggerExits;
    public int CollisionEnters;
    public int CollisionExits;
    /// <summary>
    /// In order of entry; a collider that enters twice is listed twice.
    /// </summary>
    public readonly List<Collider> Entered = [];
    /// <summary>
    /// Set on enter and kept after the exit. It is the engine's own object, not a copy.
    /// </summary>
    public Collision? LastCollision;

    /// <summary>Worker-style reaction: the other collider is made solid and switched off on entry.</summary>
    public bool DisableOtherOnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Recorded before the other collider is changed.
        TriggerEnters++;
        Entered.Add(other);
        if (DisableOtherOnEnter)
        {
            other.IsTrigger = false;
            other.Enabled = false;
        }
    }

    protected internal override void OnTriggerExit(Collider other) => TriggerExits++;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision;
    }

    protected internal override void OnCollisionExit(Collision collision) => CollisionExits++;
}
