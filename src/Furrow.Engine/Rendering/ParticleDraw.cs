using System.Numerics;

namespace Furrow.Engine;

/// <summary>One particle as the backend draws it: a small camera-facing square.</summary>
public readonly record struct ParticleDraw(Vector3 Position, float Size, Color Color);
