using System.Numerics;

namespace Furrow.Engine;

/// <summary>Road waypoints and their links, as a route search sees them; any road source can offer this.</summary>
public interface IRoadNetwork
{
    int NodeCount { get; }

    Vector3 NodePosition(int node);

    int NeighbourCount(int node);

    int Neighbour(int node, int index);
}
