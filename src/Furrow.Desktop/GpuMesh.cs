namespace Furrow.Desktop;

/// <summary>An uploaded mesh, the engine version it was made from, and whether any vertex colour is see-through.</summary>
internal sealed record GpuMesh(Raylib_cs.Mesh Mesh, int Version, bool Translucent = false);
