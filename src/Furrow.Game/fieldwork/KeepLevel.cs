using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Keeps its object upright, turned only with its parent's heading: a drone's spray volume points
/// straight down at the field however the drone tilts as it flies.
/// </summary>
public sealed class KeepLevel : Behaviour
{
    protected override void FixedUpdate() => Level();

    protected override void LateUpdate() => Level();

    private void Level()
    {
        Transform? parent = Transform.Parent;
        if (parent is null)
            return;
        Vector3 f = parent.Forward;
        float heading = (f.X * f.X) + (f.Z * f.Z) < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z);
        Quaternion want = Quaternion.CreateFromAxisAngle(Rotations.WorldUp, heading);
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, want)) < 1f - 1e-7f)
            Transform.Rotation = want;
    }
}
