/*
 * Looks up meshes, materials and a clip by the names used in scene files, and checks that a mesh
 * is built once per name. The host field is created before each test with a GameModule, which has
 * to be in place before the lookups run.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Scenes;

[Collection("Engine statics")]
public sealed class GameContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(null, null, 12345, new GameModule());

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("mesh:Tractor")]
    [InlineData("mesh:TractorYellow")]
    [InlineData("mesh:TractorBlue")]
    [InlineData("mesh:TractorGreen")]
    [InlineData("mesh:TractorRed")]
    [InlineData("mesh:Barn")]
    [InlineData("mesh:Tree")]
    [InlineData("mesh:Fence")]
    [InlineData("material:Soil")]
    [InlineData("material:PlowedSoil")]
    [InlineData("material:Wheat")]
    [InlineData("material:Grass")]
    [InlineData("material:Checker")]
    [InlineData("material:Road")]
    [InlineData("material:Planks")]
    [InlineData("clip:TractorEngine")]
    public void The_names_the_scene_files_use_resolve_once_the_game_module_is_installed(string reference)
    {
        Assert.NotNull(Assets.Resolve(reference, out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void A_model_is_made_once_and_shared()
    {
        Mesh barn = RenderAssets.MeshNamed("Barn")!;
        // Compares references, not contents: users of a name share one Mesh, so changing it in one
        // place changes it for the others.
        Assert.Same(barn, RenderAssets.MeshNamed("Barn"));
        Assert.Equal("Barn", barn.Name);
        // Colour variants must be separate objects for the same reason.
        Assert.NotSame(RenderAssets.MeshNamed("TractorBlue"), RenderAssets.MeshNamed("TractorRed"));
    }
}
