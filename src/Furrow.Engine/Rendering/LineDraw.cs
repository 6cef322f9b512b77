using System.Numerics;

namespace Furrow.Engine;

/// <summary>One line renderer's points in world space, valid until the next frame is built; flat lines lie as ribbons facing up.</summary>
public readonly record struct LineDraw(ReadOnlyMemory<Vector3> Points, float Width, Color Color, bool Flat = false);
