using System.Numerics;

namespace Furrow.Engine;

/// <summary>What a UI handler learns about a pointer: which, where (screen pixels) and how far it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsTouch { get; internal set; }

    /// <summary>Scroll wheel steps this frame (positive scrolls up).</summary>
    public float Scroll { get; internal set; }
}
