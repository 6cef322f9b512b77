using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Keeps its object level in the world (no pitch, no roll) while it follows its vehicle's heading.</summary>
public sealed class FrontSnowRot : Behaviour
{
    // The heading the object was placed with, relative to its parent. Read once: after the first
    // correction the local angles hold the parent's tilt undone, and feeding them back as a world
    // heading would make the object spin under a turned parent.
    private float _heading;

    protected override void Start() => _heading = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        Transform? parent = Transform.Parent;
        float heading = parent is null ? Transform.LocalEulerAngles.Y : HeadingOf(parent) + _heading;
        Transform.Rotation = Rotations.Euler(0f, heading, 0f);
    }

    private static float HeadingOf(Transform t)
    {
        Vector3 f = t.Forward;
        return (f.X * f.X) + (f.Z * f.Z) > 1e-8f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : t.EulerAngles.Y;
    }
}
