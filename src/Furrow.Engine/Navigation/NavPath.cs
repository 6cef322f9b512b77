using System.Numerics;

namespace Furrow.Engine;

/// <summary>The answer of a path query: its corner points, first at the start, and how far it got.</summary>
public sealed class NavPath
{
    public NavPathStatus Status { get; internal set; } = NavPathStatus.None;

    /// <summary>Corners from start to end; empty when no route was found.</summary>
    public Vector3[] Corners { get; internal set; } = [];

    public bool Found => Status != NavPathStatus.None;
}
