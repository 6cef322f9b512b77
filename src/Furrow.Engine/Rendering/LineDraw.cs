using System.Numerics;

namespace Furrow.Engine;

/// <summary>One line renderer's points in world space, valid until the next frame is built.</summary>
public readonly record struct LineDraw(ReadOnlyMemory<Vector3> Points, float Width, Color Color);
