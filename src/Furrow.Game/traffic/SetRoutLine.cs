using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A destination marker: when enabled, the map's route leads here from what the player controls now.</summary>
public sealed class SetRoutLine : Behaviour
{
    public RouteDisplay? Routes;
    public bool OffRouteLine;

    protected override void OnEnable()
    {
        GamePlayManager? gm = GamePlayManager.instance;
        Routes = gm.IsAlive() ? gm.MapRoutes : null;
        if (!Routes.IsAlive())
            return;
        Routes.ShowRoutesOnStart = true;
        if (gm!.ActivePlayer.IsAlive())
            Routes.StartPoint = gm.ActivePlayer.Transform;
        Routes.DestinationPoint = Transform;
    }

    protected override void OnDisable()
    {
        if (!OffRouteLine || !Routes.IsAlive())
            return;
        Routes.DestinationPoint = null;
        Routes.ShowRoutesOnStart = false;
    }
}
