/*
 * Checks the map inside the shipped levels, each test starting its own ShippedGame. One lets the
 * autopilot play every authored level and looks at the route after each finished step. The others
 * start a single level, run it for a moment, change the destination or the player, and check the
 * route, the followed camera and the path line. The two helpers at the end collect the road strips
 * of the loaded scenes and measure whether a waypoint lies on one of them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Minimap;

/// <summary>The shipped levels' map: where the route leads while a level is played, along which roads, from whom.</summary>
[Collection("Engine statics")]
public sealed class MapInLevelsTests
{
    /// <summary>
    /// Hands on the list of LevelPlayTests, so a level added there is checked here too.
    /// </summary>
    public static TheoryData<ModeType, int> AuthoredLevels() => LevelPlayTests.AuthoredLevels();

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void Every_step_of_every_level_leaves_the_route_leading_to_a_marked_destination_from_the_player(ModeType mode, int index)
    {
        using var game = new ShippedGame();
        var pilot = new Autopilot();
        var missing = new List<string>();
        // Filled by the callback passed to Play below. The handler captures the variable and not
        // its value, so it sees the manager by the time a step finishes.
        GamePlayManager? manager = null;
        // Problems are collected and not asserted here, so that one run names each step that went
        // wrong. A step reports only the first check it fails.
        pilot.StepFinished += (_, _, step) =>
        {
            GamePlayManager gm = manager!;
            // Once the level is completed there is no next destination to ask for.
            if (GamePlay_UiManager.instance!.IsCompleted)
                return;
            RouteDisplay route = gm.MapRoutes!;
            Transform? to = route.DestinationPoint;
            // A target that is destroyed, inactive or without an enabled map item counts as
            // missing, even though the reference itself may not be null.
            if (!to.IsAlive() || !to.GameObject.ActiveInHierarchy || to.GetComponent<MinimapItem>() is not { IsActiveAndEnabled: true })
                missing.Add($"after {step.Action}: no marked destination ({to?.Name ?? "none"})");
            else if (route.StartPoint != gm.ActivePlayer!.Transform)
                missing.Add($"after {step.Action}: the route starts at {route.StartPoint?.Name ?? "nothing"}, not {gm.ActivePlayer.Name}");
            else if (route.RoutePositions.Count < 2)
                missing.Add($"after {step.Action}: no route shown to {to.Name}");
        };
        LevelResult r = LevelRunner.Play(game.Host, mode, index, pilot, gm => manager = gm);
        // Checked first, because a level that stopped early would leave its later steps unexamined
        // and the list could be empty for that reason alone.
        Assert.True(r.Completed, r.Summary);
        Assert.Empty(missing);
    }

    [Fact]
    public void The_truck_is_shown_on_the_map_and_its_route_to_the_market_keeps_to_the_roads()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 0);
        game.Host.RunSeconds(1.0);
        MinimapRenderer map = gm.PlayerOnMap!;
        Assert.Same(gm.ActivePlayer!.GetComponent<MinimapCamera>(), map.CameraToShow);
        Assert.NotNull(map.View!.TargetTexture);
        Assert.Same(map.View.TargetTexture, map.Display!.Texture);
        Assert.Equal("LoadingBay", gm.MapRoutes!.DestinationPoint!.Name);

        // Send it to the market from the yard end of the farm road: the route keeps to the roads.
        GameObject market = GameObject.Find("CareerLevels")!.Transform.Find("Level1/Market")!.GameObject;
        // Activating the market is enough to redirect the route: nothing here sets the
        // destination.
        market.SetActive(true);
        game.Host.RunSeconds(0.1);
        IReadOnlyList<Vector3> route = gm.MapRoutes.RoutePositions;
        Assert.Same(market.Transform, gm.MapRoutes.DestinationPoint);
        // A straight line needs only two points, so more than ten show that the route bends along
        // something.
        Assert.True(route.Count > 10);
        RoadStrip[] roads = RoadStrips();
        // The first and last points are left out: they are the truck and the market, which need
        // not stand on a road.
        for (int i = 1; i < route.Count - 1; i++)
        {
            Vector3 p = route[i];
            Assert.True(roads.Any(r => OnRoad(r, p)), $"waypoint {i} at {p} is off the roads: {string.Join(" ", route)}");
        }
        Assert.Equal(market.Transform.Position.X, route[^1].X, 3);
    }

    [Fact]
    public void Climbing_out_of_the_tractor_moves_the_route_start_and_the_map_to_the_farmer()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 2);
        game.Host.RunSeconds(1.0);
        Assert.Same(gm.Tractor!.Transform, gm.MapRoutes!.StartPoint);

        gm.OnThirdPersonOff(true, null);
        gm.GetVehicle(VehicleType.Man);
        // Leaves time for the route to be worked out again, since its first position, and not only
        // its start point, must be the farmer's.
        game.Host.RunSeconds(0.6);
        Assert.Same(gm.ThirdPerson!.Transform, gm.MapRoutes.StartPoint);
        Assert.Same(gm.ThirdPerson.GetComponent<MinimapCamera>(), gm.PlayerOnMap!.CameraToShow);
        Assert.Equal(gm.ThirdPerson.Transform.Position, gm.MapRoutes.RoutePositions[0]);

        gm.SelectVehicle(VehicleType.tractor);
        game.Host.RunSeconds(0.6);
        Assert.Same(gm.Tractor.Transform, gm.MapRoutes.StartPoint);
        LineRenderer path = MiniMap.Inst!.path!;
        Vector3 at = gm.Tractor.Transform.Position;
        // The drawn line begins 0.25 above the tractor, while the route itself begins at the
        // player's own position.
        Assert.Equal(at + new Vector3(0f, 0.25f, 0f), path.GetPosition(0));
    }

    private static RoadStrip[] RoadStrips() =>
        [.. SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()).SelectMany(g => g.GetComponentsInChildren<RoadStrip>())];

    /// <summary>
    /// Looks for a segment whose nearest point is within half the road's width of p, seen from
    /// above, so height plays no part. Clamping t keeps that point between the segment's ends. With
    /// a width of 6 and a segment from (0, 0) to (10, 0), the point (4, 3) gives t = 0.4 and a
    /// distance of 3, which is on the road; the 0.01 allows for rounding at the edge. A strip with
    /// fewer than two points gives false.
    /// </summary>
    private static bool OnRoad(RoadStrip road, Vector3 p)
    {
        for (int k = 1; k < road.Points.Length; k++)
        {
            Vector3 a = road.Transform.TransformPoint(road.Points[k - 1]), b = road.Transform.TransformPoint(road.Points[k]);
            Vector2 p2 = new(p.X, p.Z), a2 = new(a.X, a.Z), ab = new Vector2(b.X, b.Z) - a2;
            float t = Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p2, a2 + (t * ab)) <= (road.Width / 2f) + 0.01f)
                return true;
        }
        return false;
    }
}
