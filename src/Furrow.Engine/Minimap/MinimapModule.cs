namespace Furrow.Engine;

/// <summary>The map service: its items, cameras, renderers, route displays and road paths, ticked after the late updates.</summary>
public sealed class MinimapModule : EngineModule
{
    internal List<MinimapItem> Items = [];
    internal List<MinimapRenderer> Renderers = [];
    internal List<RouteDisplay> Routes = [];
    internal List<RoadPath> RoadPaths = [];
    internal int RoadVersion;
    internal WaypointRoadNetwork? Roads;
    internal IRoadNetwork? Network;
    internal float IconScale = 1f;

    public override string Name => "minimap";

    protected internal override void Activate() => Minimap.Use(this);

    protected internal override void Deactivate() => Minimap.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.LateUpdate, Minimap.Tick);
}
