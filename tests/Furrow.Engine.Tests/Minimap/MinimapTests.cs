/*
 * Builds small scenes of roads, route displays, map cameras and map items, then checks what they
 * produce. Road and Point place the objects; node positions, route points, transforms and the
 * views from RenderWorld.BuildFrame are the results examined. Many changes, such as a new
 * destination or another camera to show, are picked up by the next frame, so the tests step the
 * host between change and check. Starting or stopping a route and switching an item on or off are
 * checked without a step.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Minimap;

/// <summary>The map service in a scene: road paths, the route display's pace, the map camera's pace and pose, and the icons' layer.</summary>
[Collection("Engine statics")]
public sealed class MinimapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Points are relative to the object's position: East, placed at z 20 with a first point of
    /// zero, begins at (0, 0, 20) in the world.
    /// </summary>
    private static RoadPath Road(string name, Vector3 at, params Vector3[] points)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        RoadPath road = go.AddComponent<RoadPath>();
        road.Points = points;
        return road;
    }

    private static Transform Point(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.Transform;
    }

    [Fact]
    public void Road_paths_become_evenly_spaced_waypoints_that_join_where_roads_meet()
    {
        Road("North", new Vector3(0, 0, 50), new Vector3(0, 0, -50), new Vector3(0, 0, 50));
        Road("East", new Vector3(0, 0, 20), new Vector3(0, 0, 0), new Vector3(60, 0, 0));
        IRoadNetwork roads = Engine.Minimap.Roads;
        // Nodes lie 5 units apart with both ends included: 100 units of North give 21 and 60 units
        // of East give 13.
        Assert.Equal(21 + 13, roads.NodeCount);
        // East's nodes come after North's, as indices 21 to 33. Single also fails if two of them
        // sit at the junction.
        int junction = Enumerable.Range(21, 13).Single(i => Vector3.Distance(roads.NodePosition(i), new Vector3(0, 0, 20)) < 1e-3f);
        // A neighbour below 21 belongs to North, so finding one proves a link across the two roads
        // and not just along East.
        Assert.Contains(Enumerable.Range(0, roads.NeighbourCount(junction)).Select(k => roads.Neighbour(junction, k)), n => n < 21);

        // A road switched off leaves the network.
        GameObject.Find("East")!.SetActive(false);
        // Fetched afresh instead of using the variable above, which was read before the road went
        // off.
        Assert.Equal(21, Engine.Minimap.Roads.NodeCount);
    }

    [Fact]
    public void The_route_display_follows_the_scene_roads_recalculates_at_its_interval_and_clears_when_stopped()
    {
        Road("North", Vector3.Zero, new Vector3(0, 0, 0), new Vector3(0, 0, 100));
        Road("Top", Vector3.Zero, new Vector3(0, 0, 100), new Vector3(100, 0, 100));
        RouteDisplay route = new GameObject("Route").AddComponent<RouteDisplay>();
        route.RecalculateInterval = 0.5f;
        Transform player = Point("Player", 2, -5), goal = Point("Goal", 104, 106);
        route.StartPoint = player;
        route.DestinationPoint = goal;
        Assert.Empty(route.RoutePositions);

        // The first route is ready when this call returns; no frame is needed.
        route.StartRouting();
        Assert.Equal(player.Position, route.RoutePositions[0]);
        // The corner at (0, 100) is where the two roads meet. A straight line from player to goal
        // would miss it.
        Assert.Contains(route.RoutePositions, p => p.X == 0f && p.Z == 100f);
        Assert.Equal(new Vector3(104, route.Lift, 106), route.RoutePositions[^1]);
        Assert.Equal(route.RoutePositions.Count, route.MapLine!.PositionCount);
        Assert.Equal(Layers.Minimap, route.MapLine.GameObject.Layer);
        // The map line has as many points as the route, but all are put at one height.
        Assert.All(route.MapLine.Positions, p => Assert.Equal(route.MapLineHeight, p.Y));

        // Between recalculations the shown route stays; at the interval it starts from where the player is now.
        player.Position = new Vector3(3, 0, -8);
        // 0.2 s is inside the 0.5 s interval, so the old start remains; a further 0.4 s passes it.
        _host.RunSeconds(0.2);
        Assert.Equal(new Vector3(2, 0, -5), route.RoutePositions[0]);
        _host.RunSeconds(0.4);
        Assert.Equal(new Vector3(3, 0, -8), route.RoutePositions[0]);

        // A new destination is routed on the next frame, without waiting for the interval.
        route.DestinationPoint = Point("Near", 4, -10);
        _host.Step();
        // The route is just the start and the destination, with no road node between them.
        Assert.Equal(2, route.RoutePositions.Count);

        route.StopRouting();
        Assert.False(route.IsRouting);
        Assert.Empty(route.RoutePositions);
        Assert.Equal(0, route.MapLine.PositionCount);
        // Long enough for two intervals, so a recalculation that was still alive would refill the
        // route.
        _host.RunSeconds(1.0);
        Assert.Empty(route.RoutePositions);
    }

    [Fact]
    public void A_route_display_told_to_show_routes_before_it_starts_routes_by_itself()
    {
        var go = new GameObject("Route");
        // Switched off while the component is added, so that its fields are set before its
        // callbacks can run.
        go.SetActive(false);
        RouteDisplay route = go.AddComponent<RouteDisplay>();
        route.ShowRoutesOnStart = true;
        route.StartPoint = Point("A", 0, 0);
        route.DestinationPoint = Point("B", 10, 0);
        go.SetActive(true);
        _host.Step();
        Assert.True(route.IsRouting);
        // The scene has no roads, which leaves the two end points.
        Assert.Equal(2, route.RoutePositions.Count);

        // Without a destination there is nothing to show, though it keeps routing.
        route.DestinationPoint = null;
        _host.Step();
        Assert.True(route.IsRouting);
        Assert.Empty(route.RoutePositions);
    }

    [Fact]
    public void The_map_camera_redraws_at_its_own_pace_over_the_shown_object_north_up_or_turned_with_it()
    {
        var camGo = new GameObject("MapCamera");
        Camera view = camGo.AddComponent<Camera>();
        view.TargetTextureSize = new Vector2(64, 64);
        var main = new GameObject("Main").AddComponent<Camera>();
        main.CullingMask = Layers.World;
        MinimapRenderer map = new GameObject("Map").AddComponent<MinimapRenderer>();
        map.View = view;
        map.RefreshInterval = 0.1f;
        var uiGo = new GameObject("MapImage");
        map.Display = uiGo.AddComponent<Image>();
        var tractor = new GameObject("Tractor");
        tractor.Transform.SetPositionAndRotation(new Vector3(10, 1, 20), Rotations.Euler(0, 90, 0));
        MinimapCamera shown = tractor.AddComponent<MinimapCamera>();
        map.CameraToShow = shown;

        _host.Step();
        // The map image shows the very texture the map camera draws into, not a copy.
        Assert.Same(view.TargetTexture, map.Display.Texture);
        Assert.True(view.Orthographic);
        Assert.Equal(shown.Size, view.OrthographicSize);
        Assert.Equal(new Vector3(10, shown.Height, 20), view.Transform.Position);
        // The camera looks straight down, and north is up although the tractor faces east.
        Assert.Equal(-1f, view.Transform.Forward.Y, 4);
        Assert.Equal(1f, view.Transform.Up.Z, 4);

        // Redraws come every 0.1 s: between them the map camera is left out of the frame.
        int drawn = 0;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            if (RenderWorld.BuildFrame().Views.Any(v => v.Camera == view))
                drawn++;
            Assert.Contains(RenderWorld.BuildFrame().Views, v => v.Camera == main);
        }
        // The interval need not line up with frame edges, so one redraw more or less than ten is
        // accepted.
        Assert.InRange(drawn, 9, 11);

        // Turned with the player, the map's up is the tractor's heading (east); a disabled map camera holds the map still.
        map.TurnWithPlayer = true;
        // Asks for a redraw now, so one frame is enough and the interval need not pass.
        map.Refresh();
        _host.Step();
        Assert.Equal(1f, view.Transform.Up.X, 4);
        shown.Enabled = false;
        tractor.Transform.Position = new Vector3(50, 1, 50);
        // Three intervals pass, yet the view keeps x at 10 and does not follow the tractor to 50.
        _host.RunSeconds(0.3);
        Assert.Equal(10f, view.Transform.Position.X, 3);
    }

    [Fact]
    public void An_item_left_off_in_a_tree_that_came_on_has_its_icon_made_and_shows_it_when_it_comes_on()
    {
        var yard = new GameObject("Yard");
        yard.SetActive(false);
        var gate = new GameObject("Gate");
        gate.Transform.SetParent(yard.Transform, false);
        MinimapItem item = gate.AddComponent<MinimapItem>();
        // The gate goes off before the yard comes on, so the item is never active in the hierarchy
        // until the last switch, and its icon must be made all the same.
        gate.SetActive(false);
        yard.SetActive(true);
        GameObject icon = Assert.IsType<GameObject>(item.Icon);
        Assert.False(icon.ActiveInHierarchy);
        gate.SetActive(true);
        // Coming on must show the existing icon; a second one would leave the first orphaned on
        // the map.
        Assert.Same(icon, item.Icon);
        Assert.True(icon.ActiveInHierarchy);
    }

    [Fact]
    public void Icons_live_on_the_map_layer_follow_their_objects_and_show_the_shown_object_as_an_arrow()
    {
        var mapCam = new GameObject("MapCamera").AddComponent<Camera>();
        mapCam.TargetTextureSize = new Vector2(64, 64);
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 50;
        mapCam.FarClipPlane = 300;
        mapCam.Transform.SetPositionAndRotation(new Vector3(0, 120, 0), Rotations.Euler(90, 0, 0));
        var main = new GameObject("Main").AddComponent<Camera>();
        main.CullingMask = Layers.World;
        main.FarClipPlane = 500;
        // Aimed down at the ground around the truck, so the icon's absence from this view is due
        // to the culling mask and not to where the camera looks.
        main.Transform.SetPositionAndRotation(new Vector3(0, 60, -40), Rotations.Euler(60, 0, 0));
        MinimapRenderer map = new GameObject("Map").AddComponent<MinimapRenderer>();

        var truck = new GameObject("Truck");
        truck.Transform.SetPositionAndRotation(new Vector3(5, 1, 5), Rotations.Euler(0, 45, 0));
        MinimapItem item = truck.AddComponent<MinimapItem>();
        MinimapCamera truckCam = truck.AddComponent<MinimapCamera>();
        _host.Step();
        GameObject icon = item.Icon!;
        Assert.Equal(Layers.Minimap, icon.Layer);
        // The icon takes x and z from the truck but its height from the item.
        Assert.True(Vector3.Distance(new Vector3(5, item.IconHeight, 5), icon.Transform.Position) < 1e-3f);
        // A plain icon stays north up, although the truck's heading is 45.
        Assert.Equal(0f, icon.Transform.EulerAngles.Y, 3);

        RenderFrame frame = RenderWorld.BuildFrame();
        // The mesh serves as the icon's mark in the draw lists: present in the map camera's view,
        // absent from the main one.
        Mesh boxMesh = icon.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Contains(frame.Views.Single(v => v.Camera == mapCam).Items, d => d.Mesh == boxMesh);
        Assert.DoesNotContain(frame.Views.Single(v => v.Camera == main).Items, d => d.Mesh == boxMesh);

        // Shown by the map: an arrow turned with the truck's heading, drawn above the others.
        map.CameraToShow = truckCam;
        truck.Transform.Position = new Vector3(-7, 1, 3);
        _host.Step();
        // Being the shown object swaps the mesh for another, and from here on the heading is
        // followed too.
        Assert.NotSame(boxMesh, icon.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(45f, icon.Transform.EulerAngles.Y, 2);
        Assert.Equal(-7f, icon.Transform.Position.X, 3);
        // The map camera looks down from above, so a greater height puts the arrow over other
        // icons.
        Assert.True(icon.Transform.Position.Y > item.IconHeight);

        // Highlighted items take the highlight colour; a disabled item hides its icon.
        map.CameraToShow = null;
        // The colour is read after a step, both when the highlight is added and when it is
        // removed.
        map.AddHighlighted(item);
        _host.Step();
        Assert.True(item.IsHighlighted);
        Assert.Equal(item.HighlightColor, icon.GetComponent<MeshRenderer>()!.Color);
        map.RemoveHighlighted(item);
        _host.Step();
        Assert.Equal(item.Color, icon.GetComponent<MeshRenderer>()!.Color);
        // Switching the item off or on reaches the icon at once, with no frame between.
        item.Enabled = false;
        Assert.False(icon.ActiveSelf);
        item.Enabled = true;
        Assert.True(icon.ActiveSelf);
    }
}
