/*
 * Exercises the chase camera My_Cam_Sc in tiny scenes built by two helpers, one for the camera and
 * one for a target with its own collider. The camera's settings are private, so they are written
 * and read through Fields before and after the host runs frames. The tests cover its resting
 * place, its heading, its reaction to a wall and a missing target.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class ChaseCameraTests
{
    private static My_Cam_Sc Camera(Transform player, Vector3 at, float distance = 10f, float speed = 5f, float wallOffset = 0.5f)
    {
        var go = new GameObject("ChaseCam");
        go.Transform.Position = at;
        My_Cam_Sc cam = go.AddComponent<My_Cam_Sc>();
        Fields.Set(cam, "_player", player);
        Fields.Set(cam, "_distance", distance);
        Fields.Set(cam, "_speedMovement", speed);
        Fields.Set(cam, "_speedRotation", 5f);
        Fields.Set(cam, "_wallOffset", wallOffset);
        return cam;
    }

    private static GameObject Player()
    {
        var p = new GameObject("Player");
        p.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f); // the target's own body is never a wall
        return p;
    }

    [Fact]
    public void A_wall_between_camera_and_target_pulls_the_camera_in_front_of_it()
    {
        using var host = new HeadlessHost();
        GameObject player = Player();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 6f, 1f);
        My_Cam_Sc cam = Camera(player.Transform, new Vector3(0f, 3f, -10f));

        // The wall is centred on z -5 and is 1 thick, so its near face lies at -4.5. The offset of
        // 0.5 puts the camera at -4, not at the -10 that its distance alone would give.
        host.RunSeconds(3);

        Assert.Same(wall.GetComponent<BoxCollider>(), Fields.Get<Collider?>(cam, "_collider"));
        Vector3 p = cam.Transform.Position;
        Assert.Equal(-4.5f + 0.5f, p.Z, 2);
        Assert.Equal(3f, p.Y, 4); // never changes its own height
    }

    [Fact]
    public void Without_walls_the_camera_sits_behind_on_world_minus_z_and_a_trigger_exit_forgets_the_wall()
    {
        using var host = new HeadlessHost();
        GameObject player = Player();
        player.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // facing -Z: camera ends up in front of it
        My_Cam_Sc cam = Camera(player.Transform, new Vector3(4f, 3f, 0f), speed: 100f);
        host.RunSeconds(2);
        Assert.Equal(new Vector3(0f, 3f, -10f), cam.Transform.Position);
        // The camera takes the target's heading and does not look at the target: from z -10,
        // facing -Z points away from the player.
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        var wall = new GameObject("Fence");
        wall.Transform.Position = new Vector3(0f, 0f, -3f);
        Collider fence = wall.AddComponent<BoxCollider>();
        // The remembered wall is planted by hand, so the exit handler can be checked without a
        // physics contact.
        Fields.Set(cam, "_collider", fence);
        Fields.Set(cam, "_inTrigger", true);
        // Exit of any collider clears it.
        typeof(My_Cam_Sc).GetMethod("OnTriggerExit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(cam, [player.GetComponent<Collider>()]);
        Assert.Null(Fields.Get<Collider?>(cam, "_collider"));
    }

    [Fact]
    public void A_target_pointing_straight_up_turns_the_camera_to_world_forward()
    {
        using var host = new HeadlessHost();
        GameObject player = Player();
        // A vertical forward has no horizontal part to take a heading from. The camera starts at
        // yaw 120 so that a turn to +Z is visible.
        player.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        My_Cam_Sc cam = Camera(player.Transform, new Vector3(0f, 3f, -10f));
        cam.Transform.Rotation = Rotations.Euler(0f, 120f, 0f);
        host.RunSeconds(3);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_missing_target_is_logged_and_the_camera_stays_put()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ChaseCam");
        // No target is assigned, so the run has to log the error and leave the object at the
        // origin.
        go.AddComponent<My_Cam_Sc>();
        host.RunSeconds(1);
        Assert.True(Log.Contains(LogLevel.Error, "You need to assign a Player Object!"));
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }
}
