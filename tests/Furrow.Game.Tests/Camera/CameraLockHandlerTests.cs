/*
 * Checks when CameraLockHandler releases the target lock of a ThirdPersonCamera and when it gives
 * it back. Both components sit on one object, drags are faked through the static Input axes, and a
 * HeadlessHost advances time by hand.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class CameraLockHandlerTests
{
    [Fact]
    public void A_drag_unlocks_at_once_and_the_lock_returns_one_second_after_the_first_frame_without_drag()
    {
        using var host = new HeadlessHost();
        var camObj = new GameObject("FootCam");
        ThirdPersonCamera cam = camObj.AddComponent<ThirdPersonCamera>();
        CameraLockHandler handler = camObj.AddComponent<CameraLockHandler>();
        handler.gameCamera = cam;

        // Runs past the one-second wait, so the drag below starts from a locked camera.
        host.RunSeconds(1.1, 0.05);
        Assert.True(cam.LockToTarget);
        Assert.Equal(2f, cam.RotationSmoothing);

        Input.SetAxis(Input.MouseX, 0.5f);
        host.Step(0.05);
        Assert.True(handler.CheckCameraConditions());
        Assert.False(cam.LockToTarget);
        Assert.Equal(20f, cam.RotationSmoothing);

        Input.SetAxis(Input.MouseX, 0f);
        host.Step(0.05); // first frame without drag starts the one-second wait
        // Nineteen steps of 0.05 s reach 0.95 s of the wait; the twentieth, after the loop,
        // completes the second.
        for (int i = 0; i < 19; i++)
        {
            host.Step(0.05);
            Assert.False(cam.LockToTarget, $"locked too early at frame {i}");
        }
        host.Step(0.05);
        Assert.True(cam.LockToTarget);
        Assert.Equal(2f, cam.RotationSmoothing);
    }

    [Fact]
    public void With_the_game_paused_the_lock_does_not_come_back()
    {
        using var host = new HeadlessHost();
        var camObj = new GameObject("FootCam");
        ThirdPersonCamera cam = camObj.AddComponent<ThirdPersonCamera>();
        camObj.AddComponent<CameraLockHandler>().gameCamera = cam;
        Input.SetAxis(Input.MouseY, -1f);
        host.Step();
        Input.SetAxis(Input.MouseY, 0f);
        // With the time scale at zero, the three seconds run below add no game time to the wait.
        Time.TimeScale = 0f;
        host.RunSeconds(3);
        Assert.False(cam.LockToTarget);
    }
}
