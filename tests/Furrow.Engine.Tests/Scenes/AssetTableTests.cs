/*
 * Checks how the engine's tables of named assets behave across lookups and engine restarts. A test
 * adds a factory under a name, starts the engine again and then looks the name up, through Assets
 * with a kind:name string or through the typed lookup of that kind. Meshes and clips are cached
 * after the first lookup, while materials are copied, so the tests compare instances as well as
 * values.
 */
using System.Numerics;
using static Furrow.Engine.Tests.Audio.AudioTestKit;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>Meshes, material presets and clips a game adds by name, resolved as scene assets; they outlive the engine that added them.</summary>
[Collection("Engine statics")]
public sealed class AssetTableTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so an engine is already running when the test
    /// body begins; the Start inside the body is a second one, made after the asset was added.
    /// </summary>
    public AssetTableTests() => GameEngine.Start(new EngineSetup { EchoLog = false });

    [Fact]
    public void Added_meshes_are_made_on_first_use_shared_replaced_and_primitives_stay_built_in()
    {
        int made = 0;
        RenderAssets.AddMesh("TestCrate", () =>
        {
            made++;
            return MeshBuilder.Primitive(Shape.Box, new Vector3(2, 1, 1));
        });
        Assert.Equal(0, made);
        GameEngine.Start(new EngineSetup { EchoLog = false });
        object? first = Assets.Resolve("mesh:TestCrate", out string? error);
        Assert.Null(error);
        Assert.Same(first, Assets.Resolve("mesh:TestCrate", out _));
        Assert.Equal(1, made);

        // Adding under a name in use must also drop the mesh already made for it, or the lookup
        // below would still return the cached box.
        RenderAssets.AddMesh("TestCrate", () => MeshBuilder.Primitive(Shape.Sphere, Vector3.One));
        Assert.NotSame(first, RenderAssets.MeshNamed("TestCrate"));

        Assert.NotNull(Assets.Resolve("mesh:Box", out _));
        Assert.Null(Assets.Resolve("mesh:Custom", out error));
        Assert.Contains("no mesh asset named 'Custom'", error, StringComparison.Ordinal);
        Assert.Null(Assets.Resolve("material:TestNothing", out error));
        Assert.Contains("TestNothing", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_lookup_of_a_material_preset_gets_its_own_copy()
    {
        RenderAssets.AddMaterial("TestClay", () => new Material("TestClay", new Color(0.6f, 0.4f, 0.3f), TextureKind.Checker));
        GameEngine.Start(new EngineSetup { EchoLog = false });
        var a = (Material)Assets.Resolve("material:TestClay", out _)!;
        var b = RenderAssets.MaterialNamed("TestClay")!;
        Assert.NotSame(a, b);
        // White on one copy must not reach the other: b still reads 0.6, 0.4, 0.3.
        a.Color = Color.White;
        Assert.Equal(new Color(0.6f, 0.4f, 0.3f), b.Color);
        Assert.Equal(TextureKind.Checker, b.Texture);
    }

    [Fact]
    public void Added_clips_are_made_once_on_first_use_and_unknown_names_say_so()
    {
        int made = 0;
        AudioSystem.AddClip("TestBeep", () =>
        {
            made++;
            return Tone("TestBeep", 0.1, 440);
        });
        GameEngine.Start(new EngineSetup { EchoLog = false });
        Assert.Equal(0, made);
        AudioClip clip = AudioSystem.ClipNamed("TestBeep")!;
        // Both routes lead to one cached clip, so the factory's count stays at 1 after two
        // lookups.
        Assert.Same(clip, Assets.Resolve("clip:TestBeep", out _));
        Assert.Equal(1, made);
        Assert.Null(AudioSystem.ClipNamed("TestNope"));
        Assert.Null(Assets.Resolve("clip:TestNope", out string? error));
        Assert.Contains("TestNope", error, StringComparison.Ordinal);
    }
}
