using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A camera placement rig: keeps its object at <see cref="FollowOffset"/> from <see cref="Follow"/>
/// (in the follow target's heading) looking at <see cref="LookAt"/>; with neither set it leaves its
/// object's pose alone. Extensions on the same object (obstacle avoidance) correct the result.
/// </summary>
public class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset = new(0f, 2.5f, -6f);
    public float Damping = 5f;

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (Follow.IsAlive())
        {
            Vector3 heading = Follow!.Forward;
            heading.Y = 0f;
            heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ;
            Vector3 wish = Follow.Position + Vector3.Transform(FollowOffset, Rotations.LookRotation(heading));
            Transform.Position = Vector3.Lerp(Transform.Position, wish, Mathf.Clamp01(Damping * dt));
        }
        if (LookAt.IsAlive())
        {
            Vector3 d = LookAt!.Position - Transform.Position;
            if (d.LengthSquared() > 1e-8f)
                Transform.Rotation = Rotations.LookRotation(d);
        }
        GetComponent<CameraObstacleAvoidance>()?.Resolve(this);
    }
}
