/*
 * Tests the map's parts against a small scene that the constructor builds anew for each test: one
 * renderer, one route display and one path line, joined by a MiniMap facade. Tests set the static
 * Player and Destination, or switch route markers on and off under a GamePlayManager, and then
 * read the route, the highlights and the line. Some effects come at once on assignment or
 * activation, while others need a host step, so the place of each Step call is part of what is
 * tested. The remaining tests cover panning, the big map's keys and the compass button.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Minimap;

/// <summary>
/// The map facade, its actors, the big map's panning, the route markers and the manager's map focus,
/// in a small scene built in code: a map renderer, a route display and a path line behind one facade.
/// </summary>
[Collection("Engine statics")]
public sealed class MiniMapTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the host is there before the
    /// first GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new(null, null, 1, new GameModule());
    private readonly MinimapRenderer _map;
    private readonly RouteDisplay _route;
    private readonly LineRenderer _path;

    public MiniMapTests()
    {
        _route = new GameObject("Route").AddComponent<RouteDisplay>();
        _path = new GameObject("PathLine").AddComponent<LineRenderer>();
        (_map, _) = Facade("Minimap");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a facade around the shared route and line. The root is inactive while the fields are
    /// set, because activation is what registers the facade as MiniMap.Inst, and it should be
    /// complete by then. A second call gives a rival facade on the same route and line.
    /// </summary>
    private (MinimapRenderer Map, MiniMap Facade) Facade(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        MinimapRenderer map = root.AddComponent<MinimapRenderer>();
        MiniMap mini = root.AddComponent<MiniMap>();
        mini.route = _route;
        mini.map = map;
        mini.path = _path;
        root.SetActive(true);
        return (map, mini);
    }

    private static MinimapItem Item(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.AddComponent<MinimapItem>();
    }

    [Fact]
    public void A_second_map_removes_its_own_object_and_one_made_after_the_first_is_gone_takes_its_place()
    {
        MiniMap first = MiniMap.Inst!;
        (_, MiniMap second) = Facade("Second");
        _host.Step();
        Assert.Same(first, MiniMap.Inst);
        // The whole object goes, not just the component, so anything else placed on a duplicate
        // map's object is lost with it.
        Assert.True(second.GameObject.Destroyed);

        // Destroying the first facade frees the place. The third then becomes Inst on activation,
        // without a step in between.
        EngineObject.Destroy(first.GameObject);
        _host.Step();
        (_, MiniMap third) = Facade("Third");
        Assert.Same(third, MiniMap.Inst);
    }

    [Fact]
    public void The_player_starts_the_route_and_none_changes_nothing()
    {
        // Assigning null is ignored: it neither sets a start nor turns routing on.
        MiniMap.Player = null;
        Assert.Null(_route.StartPoint);
        Assert.False(_route.IsRouting);

        MinimapItem player = Item("Player", 0, 0);
        MiniMap.Player = player;
        Assert.Same(player.Transform, _route.StartPoint);
        // Routing is switched on by the player alone, before there is any destination.
        Assert.True(_route.IsRouting);
    }

    [Fact]
    public void Destinations_highlight_in_turn_and_clearing_hides_the_line_and_the_highlight_but_keeps_the_last_item()
    {
        MiniMap.Player = Item("Player", 0, 0);
        MinimapItem a = Item("A", 30, 0), b = Item("B", 0, 30), c = Item("C", -30, 0);

        // No destination, none set: nothing happens (the display keeps routing, the line stays on).
        MiniMap.Destination = null;
        Assert.True(_route.IsRouting && _path.Enabled);
        Assert.Null(MiniMap.currentItem);

        MiniMap.Destination = a;
        Assert.Same(a.Transform, _route.DestinationPoint);
        Assert.Equal([a], _map.Highlighted);
        Assert.Same(a, MiniMap.currentItem);

        // The same destination again changes nothing: a highlight taken away stays away.
        _map.RemoveHighlighted(a);
        MiniMap.Destination = a;
        Assert.Empty(_map.Highlighted);
        // Puts the highlight back, so that clearing the destination below has something to remove.
        _map.AddHighlighted(a);

        // The same assignment did nothing at the start of the test. Now a destination is set, so
        // it stops the routing, hides the line and drops the highlight.
        MiniMap.Destination = null;
        Assert.False(_route.IsRouting);
        Assert.False(_path.Enabled);
        Assert.Empty(_map.Highlighted);
        // currentItem remembers the last destination and does not tell whether a route is shown.
        Assert.Same(a, MiniMap.currentItem);

        // A destination after a clear turns routing and the line on again. Only b is highlighted,
        // as the clear removed a.
        MiniMap.Destination = b;
        Assert.True(_route.IsRouting && _path.Enabled);
        Assert.Equal([b], _map.Highlighted);
        Assert.Same(b, MiniMap.currentItem);

        // A new destination straight after another adds its highlight; the earlier one keeps its own.
        MiniMap.Destination = c;
        // Highlights add up when destinations follow each other directly. To have only the new one
        // lit, the destination must be set to null in between.
        Assert.Equal([b, c], _map.Highlighted);
        Assert.Same(c.Transform, _route.DestinationPoint);
    }

    [Fact]
    public void The_path_line_copies_the_route_and_holds_its_first_point_just_above_the_player_every_frame()
    {
        MinimapItem player = Item("Player", 4, 6);
        // A height of 1 makes the lift visible: the line's first point has to come out at 1.25.
        player.Transform.Position = new Vector3(4, 1, 6);
        MiniMap.Player = player;

        // A route of one position (the destination is where the player stands): a one-point line at the player.
        var here = new GameObject("Here");
        here.Transform.Position = player.Transform.Position;
        MiniMap.Destination = here.AddComponent<MinimapItem>();
        _host.Step();
        Assert.Single(_route.RoutePositions);
        Assert.Equal([new Vector3(4, 1.25f, 6)], _path.Positions);

        // A longer route: the line follows it, and its start follows the player between recalculations.
        _route.RecalculateInterval = 100f;
        // The long interval keeps timed recalculations out of the next frames, yet a new
        // destination still gets its route on the next step.
        MiniMap.Destination = Item("Far", 40, 6);
        _host.Step();
        Assert.Equal(_route.RoutePositions.Count, _path.PositionCount);
        Vector3 end = _path.GetPosition(_path.PositionCount - 1);
        // Only the player moves, from x = 4 to x = 8. The first point must follow while the end
        // stays, which shows that the start is set each frame apart from the route.
        player.Transform.Position = new Vector3(8, 1, 6);
        _host.Step();
        Assert.Equal(new Vector3(8, 1.25f, 6), _path.GetPosition(0));
        Assert.Equal(end, _path.GetPosition(_path.PositionCount - 1));

        // No route shown: the line is left as it was (and hidden by the cleared destination).
        int count = _path.PositionCount;
        MiniMap.Destination = null;
        _host.Step();
        Assert.Equal(count, _path.PositionCount);
        Assert.False(_path.Enabled);
    }

    [Fact]
    public void A_player_actor_starts_the_route_at_its_own_marker_on_its_first_frame()
    {
        var tractor = new GameObject("Tractor");
        MinimapItem marker = tractor.AddComponent<MinimapItem>();
        MiniMapActor actor = tractor.AddComponent<MiniMapActor>();
        actor.isPlayer = true;
        // A wrong item set beforehand, which the actor must replace with the marker on its own
        // object.
        actor.item = Item("Stale", 9, 9);
        // An actor that is not the player. It is added after the tractor's, so it would take over
        // the start point if isPlayer were ignored.
        var cart = new GameObject("Cart");
        cart.AddComponent<MinimapItem>();
        cart.AddComponent<MiniMapActor>();
        // Adding the actors changes nothing yet: they act on their first frame.
        Assert.Null(_route.StartPoint);
        _host.Step();
        Assert.Same(marker, actor.item);
        Assert.Same(tractor.Transform, _route.StartPoint);
        Assert.True(_route.IsRouting);
    }

    [Fact]
    public void Dragging_the_big_map_pans_its_camera_against_the_pointer_from_where_the_press_began()
    {
        var cam = new GameObject("BigMapCamera").AddComponent<Furrow.Engine.Camera>();
        cam.Transform.Position = new Vector3(10, 150, 20);
        MoveMap move = new GameObject("MapImage").AddComponent<MoveMap>();
        move.bigMapView = cam;

        // The press records where the camera stands, and the pans that follow are counted from
        // there.
        move.OnPointerDown(new PointerEventData());
        move.Pan(1f, 0.5f);
        move.Pan(1f, 0.5f);
        // The two pans add up to (2, 1), and a pan of 1 moves the camera 25 units the other way:
        // 10 - 50 = -40 and 20 - 25 = -5. The height of 150 is left alone.
        Assert.Equal(new Vector3(-40, 150, -5), cam.Transform.Position);

        // A new press starts from where the map is now.
        move.OnPointerDown(new PointerEventData());
        move.Pan(-0.2f, 0f);
        // A pan of -0.2 moves the camera by +5, from -40 to -35. The earlier drag is not counted
        // again.
        Assert.Equal(new Vector3(-35, 150, -5), cam.Transform.Position);
    }

    /// <summary>
    /// Both map fields are set while the object is inactive, so the manager wakes with them; null
    /// for routes gives a manager without a route display. Markers read ActivePlayer when they are
    /// enabled, so call this before switching one on.
    /// </summary>
    private GamePlayManager Manager(GameObject player, RouteDisplay? routes)
    {
        var go = new GameObject("GamePlayManager");
        go.SetActive(false);
        GamePlayManager gm = go.AddComponent<GamePlayManager>();
        gm.MapRoutes = routes;
        gm.PlayerOnMap = _map;
        go.SetActive(true);
        gm.ActivePlayer = player;
        return gm;
    }

    /// <summary>
    /// The marker is returned inactive, since enabling it is the event the tests want to time
    /// themselves.
    /// </summary>
    private static SetRoutLine Marker(string name, bool offRouteLine, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 50);
        go.SetActive(false);
        SetRoutLine m = go.AddComponent<SetRoutLine>();
        m.OffRouteLine = offRouteLine;
        return m;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Markers_point_the_route_at_themselves_from_the_active_player_in_turn_and_clear_it_only_if_asked(bool offRouteLine)
    {
        var tractor = new GameObject("Tractor");
        GamePlayManager gm = Manager(tractor, _route);
        SetRoutLine first = Marker("Plough", false, 10), second = Marker("Field", offRouteLine, 20);

        // Everything below happens inside this call, with no step: the marker takes the display
        // from the manager, shows the route and sets both its ends.
        first.GameObject.SetActive(true);
        Assert.Same(_route, first.Routes);
        Assert.True(_route.ShowRoutesOnStart);
        Assert.Same(tractor.Transform, _route.StartPoint);
        Assert.Same(first.Transform, _route.DestinationPoint);

        // The start is taken when a marker is enabled, not followed afterwards.
        var farmer = new GameObject("Farmer");
        gm.ActivePlayer = farmer;
        Assert.Same(tractor.Transform, _route.StartPoint);

        second.GameObject.SetActive(true);
        Assert.Same(second.Transform, _route.DestinationPoint);
        Assert.Same(farmer.Transform, _route.StartPoint);

        second.GameObject.SetActive(false);
        // A marker that clears leaves no destination and switches the route off. One that does not
        // leaves both as they were. In neither case does the route go back to the first marker,
        // although that one is still active.
        Assert.Equal(offRouteLine ? null : second.Transform, _route.DestinationPoint);
        Assert.Equal(!offRouteLine, _route.ShowRoutesOnStart);
    }

    [Fact]
    public void Without_a_route_display_or_a_manager_a_marker_does_nothing()
    {
        // There is no manager at this point. The marker is one that clears on disable, so both its
        // enable and its disable path run without a display.
        SetRoutLine lone = Marker("Lone", true, 0);
        lone.GameObject.SetActive(true);
        lone.GameObject.SetActive(false);
        Assert.Null(lone.Routes);

        Manager(new GameObject("Tractor"), null);
        SetRoutLine marker = Marker("Bay", true, 0);
        marker.GameObject.SetActive(true);
        marker.GameObject.SetActive(false);
        Assert.Null(marker.Routes);
        // The scene does have a route display, but the marker gets its display from the manager
        // and does not search for one, so this one stays untouched.
        Assert.Null(_route.DestinationPoint);
        Assert.False(_route.ShowRoutesOnStart);
    }

    [Fact]
    public void Showing_a_player_on_the_map_switches_the_markers_and_the_camera_and_keeps_the_destination_when_given_none()
    {
        var tractor = new GameObject("Tractor");
        GamePlayManager gm = Manager(tractor, _route);
        MinimapItem other1 = Item("Truck", 5, 5), other2 = Item("Drone", 6, 6);
        // The empty entry checks that a gap in the list is skipped and the items after it are
        // still switched off.
        gm.ItemOnMap = [other1, null, other2];
        var farmer = new GameObject("Farmer");
        MinimapItem own = farmer.AddComponent<MinimapItem>();
        MinimapCamera cam = farmer.AddComponent<MinimapCamera>();
        // Both start switched off, so finding them on afterwards must be the doing of
        // SetPlayerInMap.
        own.Enabled = false;
        cam.Enabled = false;
        Transform shed = new GameObject("Shed").Transform;

        gm.SetPlayerInMap(farmer, shed);
        Assert.False(other1.Enabled || other2.Enabled);
        Assert.True(own.Enabled && cam.Enabled);
        Assert.Same(cam, _map.CameraToShow);
        Assert.Same(farmer.Transform, _route.StartPoint);
        Assert.Same(shed, _route.DestinationPoint);

        // The tractor has no MinimapCamera, so the map keeps following the farmer's, and the null
        // destination leaves the shed in place. Only the start of the route moves.
        gm.SetPlayerInMap(tractor, null);
        Assert.Same(tractor.Transform, _route.StartPoint);
        Assert.Same(shed, _route.DestinationPoint);
        Assert.Same(cam, _map.CameraToShow);
    }

    [Fact]
    public void The_big_map_opens_and_closes_with_m_holds_the_game_still_and_pans_with_the_keys()
    {
        var root = new GameObject("BigMap");
        root.SetActive(false);
        BigMap big = root.AddComponent<BigMap>();
        big.Panel = new GameObject("Panel");
        big.View = new GameObject("BigMapCamera").AddComponent<Furrow.Engine.Camera>();
        big.View.TargetTextureSize = new Vector2(64, 36);
        big.Display = new GameObject("Image").AddComponent<Image>();
        big.Map = _map;
        var tractor = new GameObject("Tractor");
        tractor.Transform.Position = new Vector3(30, 1, -10);
        _map.CameraToShow = tractor.AddComponent<MinimapCamera>();
        root.SetActive(true);
        _host.Step();
        Assert.False(big.Panel.ActiveSelf || big.View.GameObject.ActiveSelf);

        // Holds the key for one frame and releases it for another, so that a following press
        // counts as a new one.
        void Press(KeyCode key)
        {
            Input.SetKey(key, true);
            _host.Step();
            Input.SetKey(key, false);
            _host.Step();
        }
        Press(KeyCode.M);
        Assert.True(big.IsOpen && big.Panel.ActiveSelf && big.View.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(big.View.TargetTexture, big.Display.Texture);
        // The view opens centred on the followed tractor, at the big map's own height and not the
        // tractor's.
        Assert.Equal(new Vector3(30, big.ViewHeight, -10), big.View.Transform.Position);

        Input.SetKey(KeyCode.RightArrow, true);
        // The time scale is 0 while the map is open, so panning has to run on time that the pause
        // does not stop.
        _host.RunSeconds(0.5);
        Input.SetKey(KeyCode.RightArrow, false);
        _host.Step();
        // Half a second should move the view by half of PanSpeed. The range from 0.4 to 0.6 leaves
        // room for the frames at either end.
        Assert.InRange(big.View.Transform.Position.X, 30 + (big.PanSpeed * 0.4f), 30 + (big.PanSpeed * 0.6f));

        // The gamepad's button closes a map that was opened with M, so the two share one open
        // state, and closing sets the time scale back to 1.
        Press(KeyCode.GamepadSelect);
        Assert.False(big.IsOpen || big.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_compass_button_turns_the_map_with_the_player_and_the_choice_is_kept()
    {
        var go = new GameObject("Compass");
        MapHeadingToggle toggle = go.AddComponent<MapHeadingToggle>();
        toggle.Map = _map;
        _host.Step();
        Assert.False(_map.TurnWithPlayer);

        toggle.Toggle();
        Assert.True(_map.TurnWithPlayer);
        // The choice is stored as 1 as soon as the button is used, with no frame in between.
        Assert.Equal(1, Prefs.GetInt(MapPrefs.TurnWithPlayer, 0));

        // A later map starts the way the player left it.
        _map.TurnWithPlayer = false;
        MapHeadingToggle again = new GameObject("Compass2").AddComponent<MapHeadingToggle>();
        again.Map = _map;
        // The new toggle reads the stored choice on its first frame and sets the flag on its map,
        // so Map must be assigned before this step.
        _host.Step();
        Assert.True(_map.TurnWithPlayer);
    }
}
