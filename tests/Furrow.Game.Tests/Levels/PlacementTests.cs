/*
 * Starts the shipped game headless, moves a vehicle to a chosen point and lets the physics run
 * before checking where it came to rest. A point is applied either by moving the level's own start
 * and calling SetLevels again, or by calling PlaceByHeading on a vehicle that is already running.
 * The other test parks a harvester through an objective's extra vehicles, holds the throttle down,
 * and then hands control over with Veh_Con_Hander.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped vehicles placed by a level or a hand-over stand where they were put.</summary>
[Collection("Engine statics")]
public sealed class PlacementTests
{
    /// <summary>
    /// Columns are vehicle name, level index counted from zero, X, Z, heading in degrees, and
    /// whether the level's start places it (true) or a hand-over does (false).
    /// </summary>
    public static TheoryData<string, int, float, float, float, bool> Places() => new()
    {
        { "Tractor", 0, 5f, -20f, 90f, true },
        { "Tractor", 0, -25f, 30f, 200f, true },
        { "Tractor", 0, 40f, -10f, 0f, false },
        { "Harvestor", 1, 5f, -20f, 270f, true },
        { "Harvestor", 1, 25f, -25f, 45f, false },
        { "Truck_Trolly", 0, 5f, -20f, 135f, false },
        { "Truck_Trolly", 0, 10f, 10f, 300f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_vehicle_placed_away_settles_on_the_point(string vehicle, int level, float x, float z, float heading, bool byLevel)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, level);
        GameObject car = GameObject.Find(vehicle)!;
        car.SetActive(true);
        var point = new GameObject("Point");
        // The vehicle's present height is kept, so just the ground position and the heading are
        // under test.
        point.Transform.Position = new Vector3(x, car.Transform.Position.Y, z);
        point.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        if (byLevel)
        {
            // The level's own start, moved, and the level set up again as it starts.
            Transform start = GameObject.Find("LevelsParent")!.Transform.Find($"Level{level + 1}/Start")!;
            // Position and heading must both be written before SetLevels, which is what carries
            // them to the vehicle here.
            start.Position = point.Transform.Position;
            start.LocalEulerAngles = point.Transform.LocalEulerAngles;
            gm.SetLevels();
        }
        else
        {
            // Half a second of play comes first, so the hand-over moves a vehicle already in the
            // simulation.
            game.Host.RunSeconds(0.5);
            GamePlayManager.PlaceByHeading(car.Transform, point.Transform);
        }

        // The peak is tracked on each of the 180 steps, because a vehicle thrown up on arrival may
        // be back on the ground by the end.
        float highest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            game.Host.Step();
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Vector3 p = car.Transform.Position;
        // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
        // three.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{vehicle} lost at {p}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)) < 0.1f, $"{vehicle} settled at {p}, placed at ({x}, {z})");
        Assert.True(highest < p.Y + 0.5f, $"{vehicle} thrown up to {highest}");
        Assert.True(car.Transform.Up.Y > 0.99f, $"{vehicle} tipped");
        // Adding 180 before the wrap and taking it off after gives the signed shortest angle.
        // Heading 0 with a yaw of 359 gives 539, wrapped to 179, then -1: one degree off, not 359.
        Assert.True(MathF.Abs(Rotations.Wrap360(car.Transform.LocalEulerAngles.Y - heading + 180f) - 180f) < 2f, $"{vehicle} spun");
        // What it tows comes along, still hitched behind it.
        if (car.Transform.Parent?.Find("Trolley") is { } trolley)
        {
            Vector3 behind = car.Transform.Position - (car.Transform.Forward * 6.2f);
            Assert.True(Vector2.Distance(new Vector2(trolley.Position.X, trolley.Position.Z), new Vector2(behind.X, behind.Z)) < 1.5f, $"the trolley was left at {trolley.Position}");
        }
    }

    [Fact]
    public void An_extra_vehicle_stands_braked_with_its_engine_off_until_it_is_taken_over()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        var bay = new GameObject("Bay");
        bay.Transform.Position = new Vector3(5f, 1.5f, -20f);
        // The objective must list the extra vehicle before SetLevels runs again, as that call puts
        // it out.
        gm.Levels[0].Objectives[0].OtherVehicles = [new VehiclesToUse { otherVehicleOn = VehicleType.harvestor, VehiclePosition = bay.Transform }];
        gm.SetLevels();
        VehicleController harvester = gm.Harvestor!;
        Assert.True(harvester.GameObject.ActiveSelf);
        Assert.False(harvester.CanControl);
        Assert.False(harvester.EngineRunning);

        // This static input stays at full throttle for the rest of the test: first it must not
        // move the parked harvester, then it must drive it once control is handed over.
        VehicleInput.Throttle = 1f;
        game.Host.RunSeconds(3);
        Assert.True(harvester.Speed < 0.5f, $"the parked harvester moves at {harvester.Speed} km/h");

        gm.Veh_Con_Hander(VehicleType.harvestor, true, true, true, null);
        Assert.True(harvester.EngineRunning);
        game.Host.RunSeconds(3);
        Assert.True(harvester.Speed > 5f, $"taken over, it still stands ({harvester.Speed} km/h)");
    }
}
