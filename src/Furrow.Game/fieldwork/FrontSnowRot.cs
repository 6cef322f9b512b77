using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Keeps its object level in the world (no pitch, no roll) while it follows its vehicle's heading.</summary>
public sealed class FrontSnowRot : Behaviour
{
    protected override void Update()
    {
        // The heading comes from the world forward axis, not the local Euler Y angle: under a turning
        // parent the local angle is relative to it, and writing it back as a world heading would
        // make the object spin by the parent's heading every frame.
        Vector3 f = Transform.Forward;
        float heading = (f.X * f.X) + (f.Z * f.Z) > 1e-8f
            ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg
            : Transform.EulerAngles.Y;
        Transform.Rotation = Rotations.Euler(0f, heading, 0f);
    }
}
