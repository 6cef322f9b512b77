namespace Furrow.Engine;

/// <summary>The rendering world: renderers, cameras and lights, static batches, and the mesh and material asset kinds.</summary>
public sealed class RenderingModule : EngineModule
{
    public override string Name => "rendering";

    protected internal override void Install(GameEngine engine) => RenderAssets.Register();
}
