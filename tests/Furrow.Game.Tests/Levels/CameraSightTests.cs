/*
 * Sets the tractor or the farmer down with a tree, a wall, bales or the parked harvester close
 * behind, runs the shipped game for three seconds and then judges where the following camera came
 * to rest. Both theories end in InFront, which wants a clear line from target to camera, nothing
 * solid around the camera, and a short horizontal distance. The target must be placed before the
 * run, since the camera is checked only after it has had time to settle.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The chase camera in the shipped farm stays in front of whatever stands behind the vehicle.</summary>
[Collection("Engine statics")]
public sealed class CameraSightTests
{
    [Theory]
    [InlineData("tree", 45f, 14f, 0f)]
    [InlineData("shed wall", -27f, 2f, 90f)]
    [InlineData("parked harvester", 0f, 25f, 0f)]
    public void The_chase_camera_is_pulled_in_front_of_what_stands_behind(string what, float x, float z, float heading)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        if (what == "parked harvester")
        {
            // The harvester is the obstacle in this case only. Heading 0 faces +Z, so a smaller Z
            // is behind: with the tractor at 25 it stands at 18.5.
            gm.Harvestor!.GameObject.SetActive(true);
            GamePlayManager.PlaceByHeading(gm.Harvestor.Transform, Point(x, z - 6.5f, heading));
        }
        GamePlayManager.PlaceByHeading(gm.Tractor!.Transform, Point(x, z, heading));
        game.Host.RunSeconds(3);
        InFront(what, GameObject.Find("VehiclesCamera")!.Transform, gm.Tractor.Transform, 1.2f, 8f);
    }

    [Theory]
    [InlineData("bales", -29f, -3.4f, 0f)]
    [InlineData("tree", 45f, 11.5f, 0f)]
    [InlineData("shed wall", -29f, 2f, 90f)]
    public void The_walking_camera_is_pulled_in_front_of_what_stands_behind(string what, float x, float z, float heading)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        gm.SelectVehicle(VehicleType.Man);
        Transform farmer = gm.ThirdPerson!.Transform;
        farmer.Position = new Vector3(x, 0.1f, z);
        farmer.LocalEulerAngles = new Vector3(0f, heading, 0f);
        game.Host.RunSeconds(3);
        Transform cam = GameObject.Find("ThirdPersonCamera")!.Transform;
        var rig = cam.GameObject.GetComponent<ThirdPersonCamera>()!;
        // The limit comes from the rig's own distance, so a camera left at full length is at least
        // half a metre too far.
        InFront(what, cam, farmer, rig.Height, rig.Distance - 0.5f);
    }

    private static void InFront(string what, Transform cam, Transform target, float lookHeight, float pulledWithin)
    {
        Vector3 look = target.Position + new Vector3(0f, lookHeight, 0f);
        // Nothing solid between the target and the camera, and the camera itself inside nothing.
        Assert.False(Engine.Physics.Linecast(look, cam.Position, out RaycastHit hit, target), $"{what}: the camera at {cam.Position} sees through {hit.Collider?.Name}");
        Collider[] inside = Engine.Physics.OverlapSphere(cam.Position, 0.25f, includeTriggers: false);
        Assert.True(inside.Length == 0, $"{what}: the camera at {cam.Position} is inside {string.Join(", ", inside.Select(c => c.Name))}");
        // Height is left out, so a camera that escapes upwards gains nothing.
        float back = Vector2.Distance(new Vector2(cam.Position.X, cam.Position.Z), new Vector2(target.Position.X, target.Position.Z));
        Assert.True(back < pulledWithin, $"{what}: the camera stayed {back:F1} m back, not pulled in");
    }

    private static Transform Point(float x, float z, float heading)
    {
        var p = new GameObject("Point");
        p.Transform.Position = new Vector3(x, 1.4f, z);
        p.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        return p.Transform;
    }
}
