using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Fires its event when the player, a bucket or the tractor enters; removes traffic that enters.</summary>
public sealed class TriggerEvent : Behaviour
{
    public SceneEvent OnTrigger = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            OnTrigger.Invoke();
            GameObject.SetActive(false);
        }
        if (other.CompareTag("Trafic") && other.Transform.Parent is { } carrier)
            Destroy(carrier.GameObject);
        if (other.CompareTag("Bucket"))
        {
            OnTrigger.Invoke();
            GameObject.SetActive(false);
        }
        if (other.CompareTag("Tractor"))
            OnTrigger.Invoke();
    }
}
