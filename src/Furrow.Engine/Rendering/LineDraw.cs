using System.Numerics;

namespace Furrow.Engine;

/// <summary>One line renderer's points in world space.</summary>
public sealed record LineDraw(Vector3[] Points, float Width, Color Color);
