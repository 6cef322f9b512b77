using System.Numerics;

namespace Furrow.Engine;

/// <summary>Circles a point slowly, looking at it: the title screen's backdrop camera.</summary>
public class OrbitCamera : Behaviour
{
    public Vector3 Center;
    public float Radius = 30f;
    public float Height = 12f;
    /// <summary>Degrees per second; counts real time so a paused game still drifts.</summary>
    public float Speed = 6f;
    public float StartAngle = 200f;
    public Vector3 LookOffset = new(0, 2f, 0);

    private float _angle;

    public float Angle => _angle;

    protected internal override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    protected internal override void LateUpdate()
    {
        _angle = (_angle + (Speed * Time.UnscaledDeltaTime)) % 360f;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center + LookOffset);
    }
}
