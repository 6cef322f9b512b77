using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Orbits the on-foot character: drag axes turn it within pitch limits, or, while locked, it settles
/// behind the character. A wall between the character and the camera pulls the camera in.
/// </summary>
public class ThirdPersonCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 4.5f;

    /// <summary>Height of the orbit centre above the target's origin.</summary>
    public float Height = 1.6f;
    public float MinPitch = -20f;
    public float MaxPitch = 70f;
    public float LockedPitch = 15f;

    /// <summary>Degrees per unit of drag axis.</summary>
    public float DragSpeed = 3f;

    /// <summary>While set, the orbit follows the character's heading.</summary>
    public bool LockToTarget;

    /// <summary>The rotation follows its goal by this × frame time each frame.</summary>
    public float RotationSmoothing = 2f;
    public float WallMargin = 0.25f;

    private float _yaw;
    private float _pitch = 15f;
    private bool _started;

    public float Yaw => _yaw;

    public float Pitch => _pitch;

    protected internal override void LateUpdate()
    {
        if (!Target.IsAlive())
            return;
        float dt = Time.DeltaTime;
        Transform target = Target!;
        if (!_started)
        {
            _yaw = target.EulerAngles.Y;
            _pitch = LockedPitch;
            _started = true;
        }
        if (LockToTarget)
        {
            _yaw = target.EulerAngles.Y;
            _pitch = LockedPitch;
        }
        else
        {
            _yaw = Rotations.Wrap360(_yaw + (Input.GetAxis(Input.MouseX) * DragSpeed));
            _pitch = Math.Clamp(_pitch - (Input.GetAxis(Input.MouseY) * DragSpeed), MinPitch, MaxPitch);
        }
        Quaternion goal = Rotations.Euler(_pitch, _yaw, 0f);
        Quaternion rot = Quaternion.Slerp(Transform.Rotation, goal, Mathf.Clamp01(RotationSmoothing * dt));
        Transform.Rotation = rot;
        Vector3 pivot = target.Position + new Vector3(0f, Height, 0f);
        Vector3 wish = pivot - (Vector3.Transform(Vector3.UnitZ, rot) * Distance);
        Transform.Position = ViewCast.Pull(pivot, wish, target, WallMargin, nearest: 0.2f);
    }
}
