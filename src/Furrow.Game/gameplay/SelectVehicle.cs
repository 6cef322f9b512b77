using Furrow.Engine;

namespace Furrow.Game;

/// <summary>An on-screen button that switches the player to one vehicle.</summary>
public sealed class SelectVehicle : Behaviour
{
    public VehicleType SelectedVehicle;

    public void OnBtnClick() => GamePlayManager.instance?.SelectVehicle(SelectedVehicle);
}
