using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A slight, long engine shake of its object, started each time the object is switched on.</summary>
public sealed class vehicle_Shake : Behaviour
{
    protected override void OnEnable() =>
        Tweens.ShakeRotation(Transform, 100f, new Vector3(0.3f), vibrato: 100, randomness: 90f, fadeOut: true);
}
