namespace Furrow.Engine;

/// <summary>
/// The map service: route displays recalculate, map cameras follow what they show and icons follow
/// their objects, once a frame after every late update (so they see where things ended up).
/// </summary>
public static class Minimap
{
    private static readonly CurrentSlot<MinimapModule> s_module = new();

    private static MinimapModule S => s_module.Value;

    internal static void Use(MinimapModule? module) => s_module.Use(module);

    public static IReadOnlyList<MinimapItem> Items => S.Items;

    public static IReadOnlyList<MinimapRenderer> Renderers => S.Renderers;

    /// <summary>
    /// Icons are drawn this many times their size: a map that shows more ground (the big map)
    /// raises it by as much, so its icons read as large as on the corner map.
    /// </summary>
    public static float IconScale
    {
        get => S.IconScale;
        set => S.IconScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>
    /// The roads routes follow: a network a scene offers (the traffic waypoints), else one made from
    /// the enabled road paths of the loaded scenes.
    /// </summary>
    public static IRoadNetwork Roads
    {
        get
        {
            MinimapModule s = S;
            if (s.Network is not null)
                return s.Network;
            if (s.Roads is null || s.Roads.Version != s.RoadVersion)
                s.Roads = new WaypointRoadNetwork(s.RoadPaths, s.RoadVersion);
            return s.Roads;
        }
    }

    /// <summary>Routes follow this network from now on; null goes back to the road paths.</summary>
    public static void UseRoads(IRoadNetwork? network) => S.Network = network;

    /// <summary>Lets go of a network only if it is still the one in use.</summary>
    public static void ReleaseRoads(IRoadNetwork network)
    {
        if (ReferenceEquals(S.Network, network))
            S.Network = null;
    }

    internal static void Add(MinimapItem item) => S.Items.Add(item);

    internal static void Remove(MinimapItem item) => S.Items.Remove(item);

    internal static void Add(MinimapRenderer r) => S.Renderers.Add(r);

    internal static void Remove(MinimapRenderer r) => S.Renderers.Remove(r);

    internal static void Add(RouteDisplay r) => S.Routes.Add(r);

    internal static void Remove(RouteDisplay r) => S.Routes.Remove(r);

    internal static void Add(RoadPath p)
    {
        S.RoadPaths.Add(p);
        S.RoadVersion++;
    }

    internal static void Remove(RoadPath p)
    {
        if (S.RoadPaths.Remove(p))
            S.RoadVersion++;
    }

    /// <summary>True when some map shows the camera on this object: its item is drawn as the player's arrow.</summary>
    internal static bool IsShownPlayer(GameObject go)
    {
        foreach (MinimapRenderer r in S.Renderers)
        {
            if (r.CameraToShow is { } c && c.IsAlive() && c.GameObject == go)
                return true;
        }
        return false;
    }

    internal static bool IsHighlighted(MinimapItem item)
    {
        foreach (MinimapRenderer r in S.Renderers)
        {
            if (r.IsHighlighted(item))
                return true;
        }
        return false;
    }

    internal static void Tick()
    {
        MinimapModule s = S;
        for (int i = 0; i < s.Routes.Count; i++)
            s.Routes[i].Tick();
        for (int i = 0; i < s.Renderers.Count; i++)
            s.Renderers[i].Tick();
        for (int i = 0; i < s.Items.Count; i++)
            s.Items[i].Tick();
    }
}
