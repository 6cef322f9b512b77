/*
 * Checks how big the item icons are while the big map is open, and where the compass puts its N.
 * Each test builds its scene in code on an empty host: a renderer, a tractor with the camera to
 * follow, and the part under test. Components are added to inactive objects and switched on once
 * their fields are set, and a host step then lets them act. The icon scale is static, so closing
 * the big map has to put it back.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Minimap;

/// <summary>The big map's icons against the corner map's, and the compass's north.</summary>
[Collection("Engine statics")]
public sealed class MiniMapIconTests : IDisposable
{
    private readonly HeadlessHost _host = new(null, null, 1, new GameModule());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The root stays inactive until the camera and its small 32 by 32 texture size are set, so the
    /// renderer does not come to life without a view.
    /// </summary>
    private static MinimapRenderer Renderer()
    {
        var root = new GameObject("Minimap");
        root.SetActive(false);
        MinimapRenderer map = root.AddComponent<MinimapRenderer>();
        map.View = new GameObject("MapCamera").AddComponent<Furrow.Engine.Camera>();
        map.View.TargetTextureSize = new Vector2(32, 32);
        root.SetActive(true);
        return map;
    }

    /// <summary>
    /// The last row shows the same amount of ground on both maps, so its icons must not change size
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(45f, 110f)]
    [InlineData(30f, 90f)]
    [InlineData(60f, 60f)]
    public void Icons_on_the_big_map_grow_with_the_ground_it_shows_and_shrink_back_when_it_closes(float corner, float big)
    {
        MinimapRenderer map = Renderer();
        var tractor = new GameObject("Tractor");
        MinimapCamera follow = tractor.AddComponent<MinimapCamera>();
        follow.Size = corner;
        map.CameraToShow = follow;
        MinimapItem bay = new GameObject("Bay").AddComponent<MinimapItem>();
        bay.Transform.Position = new Vector3(10, 0, 10);

        var bigRoot = new GameObject("BigMap");
        bigRoot.SetActive(false);
        BigMap bigMap = bigRoot.AddComponent<BigMap>();
        bigMap.View = new GameObject("BigMapCamera").AddComponent<Furrow.Engine.Camera>();
        bigMap.View.OrthographicSize = big;
        bigMap.Map = map;
        bigRoot.SetActive(true);
        _host.Step();
        // While the big map is closed, the icon keeps its plain size whatever the corner map's
        // size is.
        Assert.Equal(1f, bay.Icon!.Transform.LocalScale.X, 3);

        bigMap.Open();
        _host.Step();
        // The same share of the map's width on both maps.
        float share = bay.Icon.Transform.LocalScale.X * bay.IconSize / big;
        // For the shares to match, the icon must be scaled by big / corner. With 30 and 90 that is
        // 3: an icon three times the size on three times the ground covers the same part of the
        // picture.
        Assert.Equal(bay.IconSize / corner, share, 4);

        bigMap.Close();
        _host.Step();
        Assert.Equal(1f, bay.Icon.Transform.LocalScale.X, 3);
        // This value is shared by every map, so one left over from the big map would also enlarge
        // icons made later.
        Assert.Equal(1f, Furrow.Engine.Minimap.IconScale);
    }

    /// <summary>
    /// The last two numbers are the direction of N from the compass's centre, with y upwards. On a
    /// turning map it is (-sin, cos) of the heading, so 90 gives (-1, 0) and 270 gives (1, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 90f, 0f, 1f)]    // north up: N stays at the top whatever the heading
    [InlineData(true, 0f, 0f, 1f)]
    [InlineData(true, 90f, -1f, 0f)]    // heading east: north is on the left
    [InlineData(true, 180f, 0f, -1f)]
    [InlineData(true, 270f, 1f, 0f)]
    public void The_compass_shows_where_north_lies_on_the_corner_map(bool turning, float heading, float x, float y)
    {
        MinimapRenderer map = Renderer();
        var tractor = new GameObject("Tractor");
        tractor.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        map.CameraToShow = tractor.AddComponent<MinimapCamera>();
        var compassGo = new GameObject("Compass");
        compassGo.SetActive(false);
        MapHeadingToggle compass = compassGo.AddComponent<MapHeadingToggle>();
        compass.Map = map;
        compass.Needle = new GameObject("Needle");
        compass.North = new GameObject("North").AddComponent<RectTransform>();
        compassGo.SetActive(true);
        MapPrefs.SetTurnWithPlayer(turning);
        _host.Step();
        _host.Step();
        // Dividing by the radius leaves a direction of length 1, so the expected numbers do not
        // depend on the compass's size.
        Vector2 at = compass.North.AnchoredPosition / compass.NorthRadius;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        // The needle is shown only while the map keeps north up.
        Assert.Equal(!turning, compass.Needle.ActiveSelf);
    }
}
