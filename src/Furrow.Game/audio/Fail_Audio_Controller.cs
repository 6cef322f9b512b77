using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Rides along with the player, so the failure sound is heard where the player is.</summary>
public sealed class Fail_Audio_Controller : Behaviour
{
    protected override void Start()
    {
        if (GamePlayManager.instance?.ActivePlayer is { } player && player.IsAlive())
            Transform.SetParent(player.Transform, true);
    }
}
