/*
 * Moves and turns its own transform a fraction of the way to the target each physics step, so it
 * closes in smoothly and lags behind a moving target.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Trails a target each physics step and turns to its horizontal heading.</summary>
public class FollowTargetCamera1 : Behaviour
{
    public Transform? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;

    protected override void FixedUpdate()
    {
        if (!Target.IsAlive())
            return;
        float dt = Time.DeltaTime;
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Target!.Rotation);
        heading.Y = 0f;
        // A target facing straight up or down has no horizontal heading; world Z stands in and
        // avoids dividing by zero.
        heading = heading.Length() > 0f ? heading / heading.Length() : Vector3.UnitZ;
        Vector3 current = Transform.Position;
        // Force 5 over 0.02 s covers a tenth of the gap; the clamp prevents overshoot.
        Transform.Position = current + ((Target.Position - current) * Mathf.Clamp01(PositionFolowForce * dt));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(heading, Rotations.WorldUp), Mathf.Clamp01(RotationFolowForce * dt));
    }
}
