using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Spins a roller about its own X axis in step with the vehicle that carries it.</summary>
public sealed class RoadRoller : Behaviour
{
    public GameObject? FrontRoller;
    public VehicleController? Drive_Ref;

    /// <summary>Degrees of roll per km/h of vehicle speed per second.</summary>
    public float Speed;

    protected override void Update()
    {
        if (!FrontRoller.IsAlive() || !Drive_Ref.IsAlive())
            return;
        float angle = Drive_Ref.Speed * Speed * Time.DeltaTime;
        if (angle == 0f)
            return;
        FrontRoller.Transform.Rotate(new Vector3(Drive_Ref.Direction == 1 ? angle : -angle, 0f, 0f));
    }
}
