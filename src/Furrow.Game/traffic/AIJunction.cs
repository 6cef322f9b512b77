using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Where path ends meet: they sit on a sphere around it and are listed as its ways.</summary>
public class AIJunction : AINode
{
    public float stopDistance = 4f;
    public List<AINode> ways = [];

    /// <summary>Finds the path ends around the junction, puts them on its sphere and links them.</summary>
    public override void Configure()
    {
        GameObject.Name = Transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
        Vector3 centre = Transform.Position;
        // Authoring moves nodes between physics steps: the query must see them where they are now.
        Physics.SyncTransforms();
        Collider[] hits = Physics.OverlapSphere(centre, stopDistance);
        // The physics tree's order changes as nodes come and go; the scene's own order keeps runs repeatable.
        var found = new List<AINode>();
        foreach (Collider c in hits)
        {
            if (c.GameObject.GetComponent<AINode>() is { } node && node != this && !found.Contains(node))
                found.Add(node);
        }
        found.Sort(static (a, b) => HierarchyOrder.Compare(a.Transform, b.Transform));
        ways.Clear();
        foreach (AINode node in found)
        {
            ways.Add(node);
            Vector3 off = node.Transform.Position - centre;
            if (off.LengthSquared() > 0f)
                node.Transform.Position = centre + (Vector3.Normalize(off) * stopDistance);
            if (node.position == NodePosition.last)
                node.nextNode = this;
            else if (node.position == NodePosition.first)
                node.previousNode = this;
            node.Configure();
        }
    }
}
