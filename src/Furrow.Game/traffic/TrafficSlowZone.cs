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
    private Vector3 _centre;
    private float _reach;
    private Vector3 _builtSize;
    private int _version = -1;

    public bool Contains(Vector3 world)
    {
        Refresh();
        Vector3 local = Vector3.Transform(world, _toLocal);
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f && MathF.Abs(local.Z) <= Size.Z * 0.5f;
    }

    /// <summary>
    /// False when no point of the segment from <paramref name="from"/> along <paramref name="dir"/> (a unit
    /// vector) for <paramref name="length"/> metres can lie in the zone: a sphere round the box, a little
    /// generous, so a point the box holds is never ruled out.
    /// </summary>
    internal bool MayHoldSegment(Vector3 from, Vector3 dir, float length)
    {
        Refresh();
        float t = Math.Clamp(Vector3.Dot(_centre - from, dir), 0f, length);
        return Vector3.DistanceSquared(from + (dir * t), _centre) <= _reach * _reach;
    }

    private void Refresh()
    {
        // Every car asks twenty times a frame; a zone almost never moves, so its inverse is kept.
        if (_version == Transform.Version && _builtSize == Size)
            return;
        Matrix4x4 m = Transform.WorldMatrix;
        Matrix4x4.Invert(m, out _toLocal);
        _centre = m.Translation;
        float r = (new Vector3(m.M11, m.M12, m.M13).Length() * MathF.Abs(Size.X)) + (new Vector3(m.M21, m.M22, m.M23).Length() * MathF.Abs(Size.Y))
            + (new Vector3(m.M31, m.M32, m.M33).Length() * MathF.Abs(Size.Z));
        _reach = (r * 0.5f * 1.01f) + 0.01f;
        _builtSize = Size;
        _version = Transform.Version;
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
