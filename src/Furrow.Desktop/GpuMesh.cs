namespace Furrow.Desktop;

/// <summary>An uploaded mesh and the engine version it was made from.</summary>
internal sealed record GpuMesh(Raylib_cs.Mesh Mesh, int Version);
