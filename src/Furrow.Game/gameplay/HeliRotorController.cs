using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Spins a rotor about one of its axes at a speed the flight component sets.</summary>
public sealed class HeliRotorController : Behaviour
{
    public Axis RotateAxis = Axis.Y;
    private float _rotarSpeed;
    private float rotateDegree;
    private Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept within 0..3000.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Math.Clamp(value, 0f, 3000f);
    }

    public float Angle => rotateDegree;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + (RotarSpeed * Time.DeltaTime)) % 360f;
        Vector3 e = OriginalRotate;
        e = RotateAxis switch
        {
            Axis.X => e with { X = rotateDegree },
            Axis.Y => e with { Y = rotateDegree },
            _ => e with { Z = rotateDegree },
        };
        Transform.LocalEulerAngles = e;
    }
}
