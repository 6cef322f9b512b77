/*
 * Hands one vehicle at a time to the autopilot in a HandedLevel and gives it a short list of guide
 * steps to carry out. PlayUntilDone runs until the step with the given index is finished or the
 * time is used up; each test then looks for that index in Finished before it checks where the
 * vehicle ended. Step indices count from zero and step 0 is a one-second wait, so the step under
 * test is number 1 or later. The story of the run goes into most failure messages.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The autopilot on the controllables that no authored level plays yet, through the player's controls only.</summary>
[Collection("Engine statics")]
public sealed class ControllablesTests
{
    /// <summary>
    /// Guide steps take a GameObject as their target, so a bare one is made to mark the spot.
    /// </summary>
    private static GameObject Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(0f, 35f, 6f)]
    [InlineData(-30f, 20f, 3f)]
    [InlineData(40f, -45f, 9f)]
    public void The_drone_flies_to_a_point_at_a_height_in_time(float x, float z, float height)
    {
        // The target lies at ground level; the height to fly at is given separately in the step.
        GameObject target = Point("FlyTo", new Vector3(x, 0f, z));
        using var level = new HandedLevel(VehicleType.drone, new Vector3(0f, 1f, 0f), 0f,
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Fly, Target = target, Height = height, Arrive = 2f, Seconds = 60f });
        // The script must be attached before play starts, because the button frames are read back
        // from it below.
        level.Pilot.Script = new StringBuilder();
        float lowest = float.PositiveInfinity;
        // The lowest height is gathered during play, since a dip into the soil would not show in
        // the end position. Starting from infinity lets the first sample count.
        level.PlayUntilDone(1, 70, () => lowest = MathF.Min(lowest, level.Gm.Drone!.Transform.Position.Y));
        Assert.True(level.Finished.Exists(f => f.Step == 1), level.Story);
        // Winding the engine down presses the drone onto the ground; it stands on its skids, not in the soil.
        Assert.True(lowest > -0.1f, $"the drone sank to {lowest}");
        Vector3 p = level.Gm.Drone!.Transform.Position;
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() < 2f, $"ended at {p}\n{level.Story}");
        Assert.InRange(p.Y, height - 0.5f, height + 0.5f);

        // Flying moves the one finger between the climb and descend buttons: never up and down in one frame.
        string script = level.Pilot.Script.ToString();
        // Picks the frame numbers out of script lines that hold just a number and the word: "120
        // down" gives 120 for "down", and a line with anything more is passed over.
        int[] Frames(string what) => [.. Regex.Matches(script, $@"^(\d+) {what}$", RegexOptions.Multiline).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];
        int[] downs = Frames("down"), ups = Frames("up");
        // Without some descend presses the empty overlap below would prove nothing.
        Assert.True(downs.Length > 2, script);
        Assert.Empty(downs.Intersect(ups));
    }

    [Fact]
    public void Holding_the_drone_s_climb_button_by_a_press_step_lifts_it()
    {
        using var level = new HandedLevel(VehicleType.drone, new Vector3(0f, 1f, 0f), 0f);
        // The steps are set after the level is built, because the climb button they press is
        // reached through the level's own manager.
        level.Guide.Steps =
        [
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Press, Target = level.Gm.droneCanves!.Transform.Find("Up")!.GameObject, Seconds = 1f },
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
        ];
        HelicopterController heli = level.Gm.Drone!.GetComponent<HelicopterController>()!;
        level.PlayUntilDone(1, 5);
        Assert.True(level.Finished.Exists(f => f.Step == 1), level.Story);
        // Held for a second: the engine value moved by a second's worth of its step.
        Assert.InRange(heli.EngineForce, 0.9f * heli.EngineStep, 1.2f * heli.EngineStep);
        // The wait after the press gives the button time to be released, so a press that sticks is
        // caught here.
        level.PlayUntilDone(2, 5);
        Assert.False(heli.Up, "the climb button was never let go");
        Assert.True(level.Gm.Drone.Transform.Position.Y > 1.1f, $"the drone did not climb: {level.Gm.Drone.Transform.Position}");
    }

    [Fact]
    public void The_cotton_harvester_drives_a_route_with_a_turn()
    {
        using var level = new HandedLevel(VehicleType.cotton_harvestor, new Vector3(20f, 1.5f, 4.5f), 0f,
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Drive, Route = [new Vector2(20f, 25f), new Vector2(5f, 35f), new Vector2(-10f, 35f)], Speed = 10f, Arrive = 3f, Seconds = 60f });
        level.PlayUntilDone(1, 70);
        Assert.True(level.Finished.Exists(f => f.Step == 1), level.Story);
        Vector3 p = level.Gm.Cotton_Harvestor!.Transform.Position;
        // The distance is taken to the last route point (-10, 35), hence the plus 10, and the
        // limit equals the step's arrival radius.
        Assert.True(new Vector2(p.X + 10f, p.Z - 35f).Length() < 3f, $"ended at {p}\n{level.Story}");
    }

    [Fact]
    public void The_truck_s_driver_presses_the_view_button_then_drives_on()
    {
        using var level = new HandedLevel(VehicleType.Trolly, new Vector3(-20f, 1.2f, -40f), 0f);
        level.Guide.Steps =
        [
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Press, Target = level.Gm.Drive_Canvas!.Transform.Find("Camera_Button")!.GameObject },
            new GuideStep { Action = GuideAction.Drive, Route = [new Vector2(-20f, -10f)], Speed = 20f, Arrive = 3f, Seconds = 30f },
        ];
        // The view is read before play, as only a change from it shows that the button worked.
        VehicleCameraView before = level.Gm.VehiclesCamera!.View;
        level.PlayUntilDone(2, 40);
        Assert.True(level.Finished.Exists(f => f.Step == 2), level.Story);
        Assert.NotEqual(before, level.Gm.VehiclesCamera.View);
        // From -40 the truck makes for -10 and may stop 3 m short, at -13; the limit leaves one
        // metre more.
        Assert.True(level.Gm.Truck_Trolly!.Transform.Position.Z > -14f, level.Story);
    }
}
