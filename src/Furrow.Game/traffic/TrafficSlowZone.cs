using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A marked stretch where traffic keeps below a speed (the yard gate, a bend, a crossing).</summary>
public class TrafficSlowZone : Behaviour
{
    public Vector3 Size = new(10f, 4f, 10f);
    public float MaxSpeed = 4f;

    internal static readonly List<TrafficSlowZone> Active = [];

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    private Matrix4x4 _toLocal;
    private int _version = -1;

    public bool Contains(Vector3 world)
    {
        // Every car asks twenty times a frame; a zone almost never moves, so its inverse is kept.
        if (_version != Transform.Version)
        {
            Matrix4x4.Invert(Transform.WorldMatrix, out _toLocal);
            _version = Transform.Version;
        }
        Vector3 local = Vector3.Transform(world, _toLocal);
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f && MathF.Abs(local.Z) <= Size.Z * 0.5f;
    }

    /// <summary>The lowest limit of the zones holding the point; the given speed outside them.</summary>
    public static float LimitAt(Vector3 world, float speed)
    {
        foreach (TrafficSlowZone z in Active)
        {
            if (z.Contains(world))
                speed = MathF.Min(speed, z.MaxSpeed);
        }
        return speed;
    }
}
