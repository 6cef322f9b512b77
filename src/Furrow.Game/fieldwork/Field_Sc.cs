using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A field object that vanishes when the tractor drives into it.</summary>
public sealed class Field_Sc : Behaviour
{
    private MeshCollider? collider;

    protected override void OnEnable()
    {
        collider = GetComponent<MeshCollider>();
        if (collider is not null)
            collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Tractor"))
            GameObject.SetActive(false);
    }
}
