/*
 * Rebuilds a traffic path from its child nodes and links them in sibling order. A path that is not
 * curved first loses its interior nodes and gets evenly spaced copies of its first node instead.
 * AIManager configures junctions before paths, and the outer links those set on path ends survive
 * here.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>An ordered chain of nodes (its children). A straight path has its interior nodes generated.</summary>
public class AIPath : Behaviour
{
    public bool isCurvedPath;
    public float nodeDistance = 20f;

    public void Configure(bool propagate)
    {
        if (!isCurvedPath && Transform.ChildCount >= 2)
        {
            // Counting down keeps the remaining indices valid as children go. Removal must be
            // immediate, because the end node is read as child 1 straight after.
            for (int i = Transform.ChildCount - 2; i >= 1; i--)
                DestroyImmediate(Transform.GetChild(i).GameObject);
            Transform start = Transform.GetChild(0), end = Transform.GetChild(1);
            Vector3 a = start.Position, b = end.Position;
            // Rounding down keeps gaps at least nodeDistance long: ends 70 apart at 20 give n = 3,
            // so two copies about 23.3 apart. Below two whole gaps none are added.
            int n = (int)MathF.Floor(Vector3.Distance(a, b) / nodeDistance);
            if (n > 1)
            {
                for (int i = 1; i <= n - 1; i++)
                {
                    GameObject copy = Instantiate(start.GameObject, a + ((b - a) / n * i), Quaternion.Identity, Transform);
                    // Sibling order is path order, so each copy takes its place before the end
                    // node.
                    copy.Transform.SetSiblingIndex(i);
                }
            }
        }
        string name = "Path_" + Transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
        if (GameObject.Name != name)
            GameObject.Name = name;
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<AINode>() is not { } node)
                continue;
            node.position = i == 0 ? NodePosition.first : i == count - 1 ? NodePosition.last : NodePosition.middle;
            // The first node's previousNode and the last node's nextNode are left alone, since a
            // junction may have set them.
            if (i > 0)
                node.previousNode = Transform.GetChild(i - 1).GameObject.GetComponent<AINode>();
            if (i < count - 1)
                node.nextNode = Transform.GetChild(i + 1).GameObject.GetComponent<AINode>();
            if (propagate)
                node.Configure();
        }
    }
}
