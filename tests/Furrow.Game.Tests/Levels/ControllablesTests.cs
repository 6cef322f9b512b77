using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The autopilot on the controllables that no authored level plays yet, through the player's controls only.</summary>
[Collection("Engine statics")]
public sealed class ControllablesTests
{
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
        GameObject target = Point("FlyTo", new Vector3(x, 0f, z));
        using var level = new HandedLevel(VehicleType.drone, new Vector3(0f, 1f, 0f), 0f,
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Fly, Target = target, Height = height, Arrive = 2f, Seconds = 60f });
        level.PlayUntilDone(1, 70);
        Assert.True(level.Finished.Exists(f => f.Step == 1), level.Story);
        Vector3 p = level.Gm.Drone!.Transform.Position;
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() < 2f, $"ended at {p}\n{level.Story}");
        Assert.InRange(p.Y, height - 0.5f, height + 0.5f);
    }
}
