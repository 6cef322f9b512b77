namespace Furrow.Engine;

/// <summary>
/// The rendering world: renderers, cameras and lights, static batches, shared materials, the screen
/// size the host reports, and the mesh and material asset kinds. Ending the engine lets go of every
/// renderer it had registered.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    internal readonly RenderWorld.State World = new();
    internal readonly StaticBatcher.State Batches = new();
    internal readonly MaterialCache.State Materials = new();
    internal int ScreenWidth = 1280;
    internal int ScreenHeight = 720;
    internal bool FullScreen;

    public override string Name => "rendering";

    protected internal override void Activate()
    {
        RenderWorld.Use(World);
        StaticBatcher.Use(Batches);
        MaterialCache.Use(Materials);
        Screen.Use(this);
    }

    protected internal override void Deactivate()
    {
        RenderWorld.Use(null);
        StaticBatcher.Use(null);
        MaterialCache.Use(null);
        Screen.Use(null);
    }

    protected internal override void Install(GameEngine engine) => RenderAssets.Register();

    protected internal override void Shutdown()
    {
        foreach (MeshRenderer r in Batches.Static)
            Forget(r);
        foreach (MeshRenderer r in Batches.Dynamic)
            Forget(r);
        foreach (MeshRenderer r in Batches.Pending)
            Forget(r);
    }

    private static void Forget(MeshRenderer r)
    {
        r.Registered = false;
        r.Chunk = null;
        r.PendingPlace = false;
        r.TouchQueued = false;
        r.Transform.StaticWatch = null;
        if (r.SeenMaterial is { } m)
            m.StaticWatch = null;
        if (r.SeenMesh is { } mesh)
            mesh.StaticWatch = null;
    }
}
