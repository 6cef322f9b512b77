using Furrow.Engine;

namespace Furrow.Game;

/// <summary>On every controllable: its kind, its body (frozen while an implement is fitted) and its sounds.</summary>
public sealed class PlayerHandler : Behaviour
{
    public const string AudioChildName = "All Audio Sources";

    public VehicleType currentVehicle;
    public Rigidbody? CarRig;
    public GameObject? AudiosoureceObj;

    protected override void OnEnable() => Invoke(nameof(SetAudioSource), 2f);

    public void SetAudioSource()
    {
        if (currentVehicle != VehicleType.Man)
            AudiosoureceObj = Transform.Find(AudioChildName)?.GameObject;
    }

    /// <summary>Only vertical motion stays free.</summary>
    public void FreezCar()
    {
        if (CarRig is not null)
            CarRig.Constraints = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionY;
    }

    public void UnFreezCar()
    {
        if (CarRig is not null)
            CarRig.Constraints = RigidbodyConstraints.None;
    }
}
