using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A failure zone: the player touching it fails the level (on foot, after the fall).</summary>
public sealed class OnTouchLevelFail : Behaviour
{
    /// <summary>What the player touched, as the failure panel names it ("the pond"); the object's name when empty.</summary>
    public string What = "";

    public string Reason => "You touched " + (What.Length > 0 ? What : "the " + Name.ToLowerInvariant());

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        PlayerHandler? handler = other.GetComponent<PlayerHandler>();
        if (handler is null)
            return;
        if (handler.currentVehicle == VehicleType.Man && GamePlayManager.instance?.ThirdPerson is { } man && man.IsAlive())
            man.GetComponent<Animator>()?.Play("Death");
        GamePlay_UiManager.instance?.FailWith(Reason);
    }
}
