using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A failure zone: the player touching it fails the level (on foot, after the fall).</summary>
public sealed class OnTouchLevelFail : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        PlayerHandler? handler = other.GetComponent<PlayerHandler>();
        if (handler is null)
            return;
        if (handler.currentVehicle == VehicleType.Man && GamePlayManager.instance?.ThirdPerson is { } man && man.IsAlive())
            man.GetComponent<Animator>()?.Play("Death");
        GamePlay_UiManager.instance?.LevelFailed();
    }
}
