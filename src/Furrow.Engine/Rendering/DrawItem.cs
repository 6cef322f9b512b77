using System.Numerics;

namespace Furrow.Engine;

/// <summary>One mesh drawn on its own with a material at a world pose.</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World);
