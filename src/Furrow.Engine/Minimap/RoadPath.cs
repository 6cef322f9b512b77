using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A road drawn as a chain of points (local to its object). Map routes follow these; roads join
/// where their waypoints come within <see cref="Spacing"/> of each other.
/// </summary>
public class RoadPath : Behaviour
{
    public Vector3[] Points = [];
    /// <summary>Waypoints are laid this far apart along the chain (world units).</summary>
    public float Spacing = 5f;

    protected internal override void OnEnable() => Minimap.Add(this);

    protected internal override void OnDisable() => Minimap.Remove(this);
}
