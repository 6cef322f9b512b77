namespace Furrow.Engine;

/// <summary>
/// A top-down view centred on its object, for a map to show. A disabled one holds the map still.
/// </summary>
public class MinimapCamera : Behaviour
{
    /// <summary>Height above the ground the view looks down from.</summary>
    public float Height = 120f;
    /// <summary>Half the height of the ground the view covers (world units).</summary>
    public float Size = 45f;
}
