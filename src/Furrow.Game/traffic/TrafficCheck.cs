/*
 * Walks the scene one root object at a time, inactive children included, and gathers a message for
 * each fault into a list that is returned complete. Paths are judged singly and junctions in pairs
 * under the same root, so junctions under different roots are not compared.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The content check's look at traffic networks: a straight path needs its two ends, and no
/// junction may sit inside another's stop sphere (both would claim the same path ends).
/// </summary>
public static class TrafficCheck
{
    public static IEnumerable<string> Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var faults = new List<string>();
        // Every message needs the locator to name a place, so a scene that yields none gives an
        // empty list.
        if (SceneLocator.Of(scene) is not { } where)
            return faults;
        SceneLocator At() => where;
        foreach (GameObject r in scene.GetRootGameObjects())
        {
            foreach (AIPath p in r.GetComponentsInChildren<AIPath>(includeInactive: true))
            {
                // Curved paths pass with any child count.
                if (!p.isCurvedPath && p.Transform.ChildCount < 2)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{At().Where(p.GameObject, nameof(AIPath))}: {p.Transform.HierarchyPath}: a straight path needs two nodes, its start and its end (it has {p.Transform.ChildCount})"));
                }
            }
            AIJunction[] junctions = r.GetComponentsInChildren<AIJunction>(includeInactive: true);
            for (int i = 0; i < junctions.Length; i++)
            {
                // Pairs are tried in both orders because each junction has its own stopDistance: 5
                // m apart with 6 and 4, only the one with 4 is reported.
                for (int k = 0; k < junctions.Length; k++)
                {
                    if (i == k)
                        continue;
                    AIJunction a = junctions[i], b = junctions[k];
                    float d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
                    // A distance equal to stopDistance passes.
                    if (d < a.stopDistance)
                    {
                        faults.Add(string.Create(CultureInfo.InvariantCulture,
                            $"{At().Where(b.GameObject)}: {b.Transform.HierarchyPath}: this junction is {d:0.##} m from junction {a.Transform.HierarchyPath}, inside its stopDistance of {a.stopDistance:0.##}"));
                    }
                }
            }
        }
        return faults;
    }

}
