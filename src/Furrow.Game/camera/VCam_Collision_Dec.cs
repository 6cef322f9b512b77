/*
 * Start places the camera at the local pose held in pos and rot, and Update eases it back toward
 * that pose while cam_reset is set. The flag is raised after the easing step, when the avoider's
 * MaximumEffort is at least 1, so easing begins on the following frame.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Puts a virtual camera at its rest pose and, while obstacle avoidance is on, eases it back there.</summary>
public class VCam_Collision_Dec : Behaviour
{
    private VirtualCamera? cam;
    private CameraObstacleAvoidance? collider;
    private bool cam_reset;

    [SceneData]
    private Vector3 pos = Vector3.Zero;

    [SceneData]
    private Quaternion rot = Quaternion.Identity;

    protected override void Start()
    {
        cam = GetComponent<VirtualCamera>();
        collider = GetComponent<CameraObstacleAvoidance>();
        cam_reset = false;
        Transform.LocalPosition = pos;
        Transform.LocalRotation = rot;
    }

    protected override void Update()
    {
        // Share of the remaining gap closed this frame: 0.02 s closes 2%, and the clamp keeps a
        // frame longer than a second from overshooting.
        float t = Mathf.Clamp01(Time.DeltaTime);
        if (cam_reset)
        {
            Vector3 current = Transform.LocalPosition;
            Transform.LocalPosition = current + ((pos - current) * t);
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, rot, t);
        }
        if (Vector3.Distance(Transform.Position, pos) < 1e-5f && Quaternion.Dot(Transform.Rotation, rot) > 1f - 1e-6f)
            cam_reset = false;
        if (collider is not null && collider.MaximumEffort >= 1)
            cam_reset = true;
    }

    internal bool Resetting => cam_reset;

    internal VirtualCamera? Rig => cam;
}
