/*
 * Orders transforms by comparing their sibling indices level by level from the root down, which
 * AIJunction uses to sort the nodes it finds.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Depth-first order of objects as the scene lists them.</summary>
public static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
            return 0;
        List<int> pa = PathOf(a), pb = PathOf(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
                return pa[i].CompareTo(pb[i]);
        }
        // One path is the start of the other, so the ancestor comes first: 0,2 before 0,2,1.
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> PathOf(Transform t)
    {
        var list = new List<int>();
        for (Transform? c = t; c is not null; c = c.Parent)
            list.Add(c.GetSiblingIndex());
        // The climb collects indices from the object upwards, but comparison must start at the
        // root.
        list.Reverse();
        return list;
    }
}
