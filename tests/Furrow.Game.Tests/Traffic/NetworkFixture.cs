/*
 * Starts a headless engine with a ground slab and one AIManager object, and gives tests short
 * calls to hang junctions and paths under it. Lay everything out first, then call Configure, then
 * read the nodes back with Node. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Traffic;

/// <summary>A flat 200 m square of ground on a fresh host, and helpers that lay out waypoint networks on it.</summary>
internal sealed class NetworkFixture : IDisposable
{
    public NetworkFixture()
    {
        // The host has to exist before the objects below, which are created in its engine.
        Host = new HeadlessHost(null, null, 12345, new GameModule());
        var ground = new GameObject("Ground");
        // The slab is 1 m thick, so its centre at -0.5 puts the surface at y 0, where the nodes
        // are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Manager = new GameObject("Network");
        Manager.AddComponent<AIManager>();
    }

    public HeadlessHost Host { get; }

    public GameObject Manager { get; }

    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public AIJunction Junction(Vector3 at, float stopDistance = 4f)
    {
        var go = new GameObject("J");
        // The order of the Junction and Path calls becomes the child order, from which configuring
        // takes the names.
        go.Transform.SetParent(Manager.Transform, false);
        go.Transform.Position = at;
        AIJunction j = go.AddComponent<AIJunction>();
        j.stopDistance = stopDistance;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        return j;
    }

    public AIPath Path(bool curved, float nodeDistance, params Vector3[] nodes)
    {
        var go = new GameObject("P");
        go.Transform.SetParent(Manager.Transform, false);
        AIPath p = go.AddComponent<AIPath>();
        p.isCurvedPath = curved;
        p.nodeDistance = nodeDistance;
        foreach (Vector3 at in nodes)
        {
            var n = new GameObject("N");
            n.Transform.SetParent(go.Transform, false);
            n.Transform.Position = at;
            n.AddComponent<AINode>();
            n.AddComponent<SphereCollider>().IsTrigger = true;
        }
        return p;
    }

    /// <summary>
    /// Looks the node up afresh by child index. Call it again after Configure, because a straight
    /// path replaces its middle nodes.
    /// </summary>
    public static AINode Node(AIPath path, int i) => path.Transform.GetChild(i).GameObject.GetComponent<AINode>()!;

    public void Configure()
    {
        // Routes are searched on the navigation data, so walls added since the last rebuild must
        // go in before the manager configures.
        Navigation.Rebuild();
        Manager.GetComponent<AIManager>()!.Configure();
    }

    public void Dispose() => Host.Dispose();
}
