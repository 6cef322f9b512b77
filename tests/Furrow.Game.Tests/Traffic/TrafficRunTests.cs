/*
 * Plays the shipped level without a display and samples the cars from outside, through
 * TrafficDriver.Active and their transforms. One test fills the network to ten cars and watches
 * road keeping, overlaps, slow zones and distance driven. The other two remove the level's own
 * cars and send a single one at a parked tractor or into a trigger volume. Each starts the level
 * and runs it for a second first, so that its traffic has appeared before the test changes it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Traffic;

/// <summary>Traffic driving the shipped road network for minutes of game time, headless.</summary>
[Collection("Engine statics")]
public class TrafficRunTests
{
    /// <summary>
    /// Gives one entry for each stretch between neighbouring points, in world space, so a strip of
    /// n points adds n - 1.
    /// </summary>
    private static List<(Vector3 A, Vector3 B, float HalfWidth)> Roads()
    {
        var roads = new List<(Vector3, Vector3, float)>();
        foreach (RoadStrip r in GameObject.Find("Roads")!.GetComponentsInChildren<RoadStrip>())
        {
            for (int i = 1; i < r.Points.Length; i++)
                roads.Add((r.Transform.TransformPoint(r.Points[i - 1]), r.Transform.TransformPoint(r.Points[i]), r.Width * 0.5f));
        }
        return roads;
    }

    /// <summary>How far a point lies outside the nearest road surface (0 on the road).</summary>
    private static float OffRoad(List<(Vector3 A, Vector3 B, float HalfWidth)> roads, Vector3 p)
    {
        // Stays at this huge value when there are no roads, so an empty list fails the caller's
        // limit and does not pass as "on the road".
        float best = float.MaxValue;
        // Height is ignored; distances are measured on the ground plane.
        var q = new Vector2(p.X, p.Z);
        foreach ((Vector3 a3, Vector3 b3, float half) in roads)
        {
            Vector2 a = new(a3.X, a3.Z), b = new(b3.X, b3.Z);
            Vector2 ab = b - a;
            // Finds the nearest point on the stretch as a share of its length, clamped so that it
            // never lies beyond an end. For a stretch from (0, 0) to (0, 100) with half width 3
            // and a point at (5, 40), t is 0.4, the distance 5 and the result 2.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, MathF.Max(0f, Vector2.Distance(q, a + (ab * t)) - half));
        }
        return best;
    }

    /// <summary>Fills the network up to <paramref name="cars"/> traffic cars, one on the first node of each path in turn.</summary>
    private static void AddCars(int cars)
    {
        TraficManagementSystem spawner = GameObject.Find("LevelsParent")!.Transform.Find("Level1/Life")!.GetComponent<TraficManagementSystem>()!;
        Transform paths = GameObject.Find("TrafficNetwork")!.Transform.Find("Paths")!;
        // Takes every second path and starts on its second child, index 1. It stops at the wanted
        // number or when the paths run out, so it can fall short, and the caller has to check the
        // count.
        for (int i = 0; TrafficDriver.Active.Count < cars && i < paths.ChildCount; i += 2)
        {
            Transform start = paths.GetChild(i).GetChild(1);
            spawner.Genrate_Trafic_Cars(start);
        }
    }

    [Fact]
    public void Ten_cars_drive_for_four_minutes_on_the_roads_without_running_into_each_other()
    {
        using var game = new ShippedGame();
        game.Start(ModeType.TunnelConstruction, 0);
        game.Host.RunSeconds(1.0);
        Assert.True(TrafficDriver.Active.Count >= 3, "the level's own traffic did not appear");
        AddCars(10);
        game.Host.Step();
        Assert.Equal(10, TrafficDriver.Active.Count);
        List<(Vector3, Vector3, float)> roads = Roads();
        // For each pair of cars, how long they have been overlapping without a break.
        var together = new Dictionary<(TrafficDriver, TrafficDriver), float>();
        var moved = new Dictionary<TrafficDriver, float>();
        var last = TrafficDriver.Active.ToDictionary(d => d, d => d.Transform.Position);
        float worstOffRoad = 0f, longestOverlap = 0f, fastestInSlowZone = 0f;
        int slowZoneVisits = 0;
        Assert.NotEmpty(TrafficSlowZone.Active);
        // 960 samples a quarter of a second apart make the four minutes.
        for (int s = 0; s < 240 * 4; s++)
        {
            game.Host.RunSeconds(0.25);
            // A copy, since the live list may change as cars come and go.
            TrafficDriver[] cars = [.. TrafficDriver.Active];
            foreach (TrafficDriver c in cars)
            {
                worstOffRoad = MathF.Max(worstOffRoad, OffRoad(roads, c.Transform.Position));
                // Well inside a zone (the car brakes as it enters).
                foreach (TrafficSlowZone z in TrafficSlowZone.Active)
                {
                    // In the zone's own space the test is a plain box check, even for a turned
                    // zone.
                    Vector3 local = z.Transform.InverseTransformPoint(c.Transform.Position);
                    // Leaves out a 3 m margin on each side: a zone 20 m long counts only within 7
                    // m of its centre.
                    if (MathF.Abs(local.X) < (z.Size.X * 0.5f) - 3f && MathF.Abs(local.Z) < (z.Size.Z * 0.5f) - 3f)
                    {
                        // Kept as a share of the zone's limit, so zones with different limits can
                        // be judged by one figure.
                        fastestInSlowZone = MathF.Max(fastestInSlowZone, c.Speed / z.MaxSpeed);
                        slowZoneVisits++;
                    }
                }
                // A car seen for the first time has no earlier position and adds no distance until
                // the next sample.
                if (last.TryGetValue(c, out Vector3 before))
                    moved[c] = moved.GetValueOrDefault(c) + Vector3.Distance(before, c.Transform.Position);
                last[c] = c.Transform.Position;
            }
            for (int i = 0; i < cars.Length; i++)
            {
                for (int k = i + 1; k < cars.Length; k++)
                {
                    var key = (cars[i], cars[k]);
                    bool overlap = Vector3.Distance(cars[i].Transform.Position, cars[k].Transform.Position) < 2.5f;
                    // Drops to 0 as soon as the cars part, so brief meetings do not add up. Four
                    // samples in a row make 1 s and still pass the limit below; a fifth makes 1.25
                    // s and fails.
                    together[key] = overlap ? together.GetValueOrDefault(key) + 0.25f : 0f;
                    longestOverlap = MathF.Max(longestOverlap, together[key]);
                }
            }
        }
        Assert.True(worstOffRoad < 0.5f, $"a car left the road by {worstOffRoad:0.00} m");
        Assert.True(longestOverlap <= 1f, $"two cars stayed on top of each other for {longestOverlap:0.00} s");
        Assert.Equal(10, TrafficDriver.Active.Count);
        // Without enough samples inside a zone the speed check that follows would prove nothing.
        Assert.True(slowZoneVisits > 20, "no car passed a slow zone");
        Assert.True(fastestInSlowZone <= 1.001f, $"a car went {fastestInSlowZone:0.00} times a slow zone's limit");
        // Nobody sat in a jam all the time: every car covered ground.
        Assert.All(moved, kv => Assert.True(kv.Value > 300f, $"a car drove only {kv.Value:0} m in four minutes"));
    }

    [Fact]
    public void A_car_waits_behind_the_parked_tractor_and_drives_on_when_it_leaves()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        game.Host.RunSeconds(1.0);
        // Clear the level's own traffic so only the one car meets the tractor.
        foreach (TrafficDriver d in TrafficDriver.Active.ToArray())
            EngineObject.DestroyImmediate(d.GameObject);
        Transform tractor = gm.Tractor!.Transform;
        // Parked across the east road's northbound lane (moved, not turned: it keeps its pose).
        tractor.Position = new Vector3(39.75f, tractor.Position.Y, 35f);
        var spawn = new GameObject("CarSpawn");
        // Starts in the tractor's lane at the same x, 30 m short of it.
        spawn.Transform.SetPositionAndRotation(new Vector3(39.75f, 0f, 5f), Quaternion.Identity);
        TraficManagementSystem spawner = GameObject.Find("LevelsParent")!.Transform.Find("Level1/Life")!.GetComponent<TraficManagementSystem>()!;
        // One template left in the list, so the same kind of car is drawn on every run and the gap
        // can be compared with a fixed range.
        spawner.Traffic_Cars = [spawner.Traffic_Cars[0]];
        spawner.Genrate_Trafic_Cars(spawn.Transform);
        game.Host.Step();
        TrafficDriver car = Assert.Single(TrafficDriver.Active);

        // Keeps the smallest gap over the 15 s, because the final one would not show a car that
        // came too close on the way. A car that drove through would make it negative.
        float closest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            game.Host.RunSeconds(0.25);
            closest = MathF.Min(closest, tractor.Position.Z - car.Transform.Position.Z);
        }
        float gap = tractor.Position.Z - car.Transform.Position.Z;
        Assert.True(car.Speed < 0.5f, $"the car still moves at {car.Speed:0.00} m/s");
        // Centre to centre: half the car, half the tractor and the gap it keeps.
        Assert.InRange(closest, 4f, 12f);
        Assert.InRange(gap, 4f, 12f);
        // The obstacle is reported as the tractor's PlayerHandler, not as its game object or
        // collider.
        Assert.Same(gm.Tractor.GetComponent<PlayerHandler>(), car.BlockedBy);

        // Almost 20 m to the side of the lane, out of the car's way.
        tractor.Position = new Vector3(20f, tractor.Position.Y, 4.5f);
        game.Host.RunSeconds(8.0);
        // Beyond z 45 the car is 10 m past the spot where the tractor stood.
        Assert.True(car.Transform.Position.Z > 45f, $"the car did not drive on (z {car.Transform.Position.Z:0.0})");
        Assert.Null(car.BlockedBy);
    }

    [Fact]
    public void A_car_that_drives_into_a_trigger_event_is_removed_without_firing_it()
    {
        using var game = new ShippedGame();
        game.Start(ModeType.TunnelConstruction, 0);
        game.Host.RunSeconds(1.0);
        // Loops over a copy, because destroying a car takes it off the active list.
        foreach (TrafficDriver d in TrafficDriver.Active.ToArray())
            EngineObject.DestroyImmediate(d.GameObject);
        var zone = new GameObject("Zone");
        // The box covers x 34 to 42 and z 39 to 41, right across the car's lane at x 39.75 and 35
        // m ahead of its start.
        zone.Transform.Position = new Vector3(38f, 1f, 40f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 2f, 2f);
        int fired = 0;
        zone.AddComponent<TriggerEvent>().OnTrigger.AddListener(() => fired++);
        var spawn = new GameObject("CarSpawn");
        spawn.Transform.Position = new Vector3(39.75f, 0f, 5f);
        GameObject.Find("LevelsParent")!.Transform.Find("Level1/Life")!.GetComponent<TraficManagementSystem>()!.Genrate_Trafic_Cars(spawn.Transform);
        game.Host.Step();
        TrafficDriver car = Assert.Single(TrafficDriver.Active);
        // The tag sits on the car's first child, not on its root.
        Assert.Equal("Trafic", car.Transform.GetChild(0).GameObject.Tag);

        game.Host.RunSeconds(8.0);
        Assert.False(car.IsAlive(), "the car drove through the volume");
        Assert.Empty(TrafficDriver.Active);
        Assert.Equal(0, fired);
        // The car's visit must not use the zone up: it is still active, with its listener never
        // called.
        Assert.True(zone.ActiveSelf);
    }
}
