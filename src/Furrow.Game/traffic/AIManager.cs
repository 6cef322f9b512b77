using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The root of a traffic network; configures it all, junctions first.</summary>
public class AIManager : Behaviour
{
    private TrafficRoadNetwork? _roads;

    // The map's routes follow the roads the traffic drives.
    protected override void Start()
    {
        _roads = new TrafficRoadNetwork(GameObject.GetComponentsInChildren<AINode>(true));
        Minimap.UseRoads(_roads);
    }

    protected override void OnDestroy()
    {
        if (_roads is not null)
            Minimap.ReleaseRoads(_roads);
    }

    public void Configure()
    {
        foreach (AIJunction j in GameObject.GetComponentsInChildren<AIJunction>())
            j.Configure();
        foreach (AIPath p in GameObject.GetComponentsInChildren<AIPath>())
            p.Configure(true);
    }
}
