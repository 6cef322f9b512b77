using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A load seen riding on a vehicle (sacks on a trolley's bed) while it is switched on: it keeps to
/// the carrier's pose with an offset, and is only a look, with no collider of its own.
/// </summary>
public sealed class CarriedLoad : Behaviour
{
    public Transform? Carrier;

    /// <summary>Where the load sits, in the carrier's own space.</summary>
    public Vector3 Offset;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Carrier is null || !Carrier.GameObject.IsAlive())
            return;
        Transform.SetPositionAndRotation(Carrier.TransformPoint(Offset), Carrier.Rotation);
    }
}
