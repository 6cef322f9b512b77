/*
 * Tests two simple follow cameras, which ease towards a target's position and heading, and
 * VCam_Collision_Dec, which returns a virtual camera to its rest pose. Steps of a chosen length
 * make the share of the gap covered in one frame a number that can be worked out by hand.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class FollowCameraTests
{
    [Fact]
    public void A_strong_follow_sits_on_the_target_and_an_upright_target_gives_world_forward()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Drone");
        target.Transform.Position = new Vector3(3f, 4f, 5f);
        // Pitched by 90 degrees, the target's forward is vertical and offers no heading, so the
        // camera has to turn from yaw 70 to world forward.
        target.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var cam = new GameObject("Cam").AddComponent<FollowTargetCamera1>();
        cam.Target = target.Transform;
        cam.PositionFolowForce = 50f; // 50 x 0.02 = 1
        cam.RotationFolowForce = 50f;
        cam.Transform.Rotation = Rotations.Euler(0f, 70f, 0f);
        host.Step(0.02);
        Assert.Equal(target.Transform.Position, cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void The_follow_camera_variants_differ_only_in_their_defaults()
    {
        Assert.Equal((5f, 5f), (new FollowTargetCamera1().PositionFolowForce, new FollowTargetCamera1().RotationFolowForce));
        Assert.Equal((10f, 10f), (new FollowTargetCamera().PositionFolowForce, new FollowTargetCamera().RotationFolowForce));
    }

    [Fact]
    public void Position_eases_by_force_times_step()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var cam = new GameObject("Cam").AddComponent<FollowTargetCamera>();
        cam.Target = target.Transform;
        // The default force of 10 times a 0.02 s step covers a 0.2 share of the gap.
        host.Step(0.02);
        Assert.Equal(2f, cam.Transform.Position.X, 4); // 10 x 0.2
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_virtual_camera_is_eased_back_to_its_rest_pose_only_while_avoidance_resolves(int effort, bool eased)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("VCam");
        go.AddComponent<VirtualCamera>();
        go.AddComponent<CameraObstacleAvoidance>().MaximumEffort = effort;
        VCam_Collision_Dec dec = go.AddComponent<VCam_Collision_Dec>();
        Fields.Set(dec, "pos", new Vector3(0f, 2f, -4f));
        Fields.Set(dec, "rot", Rotations.Euler(10f, 0f, 0f));
        // The first frame puts the camera on its rest pose in both cases, even with an effort of
        // 0.
        host.Step();
        Assert.Equal(new Vector3(0f, 2f, -4f), go.Transform.LocalPosition);

        go.Transform.LocalPosition = new Vector3(0f, 2f, -1f); // the rig pulled it in
        Time.MaximumDeltaTime = 2f; // let frames through unclamped
        // Half a second covers half of the 3-unit gap, from -1 to -2.5.
        host.Step(0.5);
        float z = go.Transform.LocalPosition.Z;
        if (eased)
            Assert.Equal(-2.5f, z, 3);
        else
            Assert.Equal(-1f, z);

        host.Step(1.5); // a long frame snaps onto the rest pose
        // An uncapped share of 1.5 would overshoot from -2.5 to -4.75; ending on -4 shows that the
        // share stops at one.
        Assert.Equal(eased ? -4f : -1f, go.Transform.LocalPosition.Z, 4);
    }
}
