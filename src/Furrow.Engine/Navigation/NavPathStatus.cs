namespace Furrow.Engine;

/// <summary>How far a path query got.</summary>
public enum NavPathStatus
{
    /// <summary>The route reaches the end point.</summary>
    Complete,

    /// <summary>The end cannot be reached; the route ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No route: the start is not on walkable ground.</summary>
    None,
}
