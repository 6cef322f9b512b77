using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A loose thing the player collects by driving or walking into it (a bale in the meadow): it
/// vanishes and the tally above it counts it, in whatever order the things are collected.
/// </summary>
public sealed class PickUpOnTouch : Behaviour
{
    public SceneEvent Picked = new();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only what the player controls: traffic and carried objects pass through.
        if (!other.CompareTag("Player") || other.GetComponent<PlayerHandler>() is null || !GameObject.ActiveInHierarchy)
            return;
        GameObject.SetActive(false);
        GetComponentInParent<PickUpTally>()?.Add();
        Picked.Invoke();
    }
}
