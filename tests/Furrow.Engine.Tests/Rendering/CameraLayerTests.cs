/*
 * Checks that layers and culling masks decide what a camera draws, and that both survive copying
 * and scene files. In the first class Thing and Cam set up objects and cameras, BuildFrame makes
 * the views, and Drawn counts what a view holds of a kind. The second class writes a scene and a
 * prefab to temporary content, then reads, writes and reads again. Both use the engine's static
 * state and so share a collection, in which xUnit runs tests in turn.
 */
using System.Numerics;
using Furrow.Engine.Tests.Scenes;

namespace Furrow.Engine.Tests.Rendering;

[Collection("Engine statics")]
public sealed class CameraLayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The kinds match the four view lists that Drawn counts. Mesh and StaticBatch use the same
    /// component; MarkDynamic makes the difference.
    /// </summary>
    public enum Kind
    {
        Mesh,
        StaticBatch,
        Line,
        Particles,
    }

    /// <summary>
    /// A thing is drawn when the mask has the bit of its layer. Layer 31 is the edge: its bit is
    /// the sign bit of an int, so a mask test written as "greater than zero" would miss it, and
    /// int.MaxValue, which has bits 0 to 30, leaves it out.
    /// </summary>
    private static readonly (int Layer, int Mask, bool Drawn)[] s_masks =
    [
        (0, Layers.Everything, true),
        (0, Layers.Nothing, false),
        (0, Layers.Mask(1), false),
        (5, Layers.Mask(5), true),
        (5, Layers.Mask(5) | Layers.Mask(9), true),
        (5, ~Layers.Mask(5), false),
        (31, Layers.Mask(31), true),
        (31, int.MaxValue, false),
    ];

    /// <summary>
    /// Four kinds by eight masks give 32 rows. A new Kind gets its rows by itself, but needs a case
    /// in Thing and an arm in Drawn, where the fallback would count it as particles.
    /// </summary>
    public static TheoryData<Kind, int, int, bool> Cases()
    {
        var data = new TheoryData<Kind, int, int, bool>();
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            foreach ((int layer, int mask, bool drawn) in s_masks)
                data.Add(k, layer, mask, drawn);
        }
        return data;
    }

    /// <summary>
    /// Looks along +z from 10 m back at things placed at z = 0. A texture size of 0 leaves the view
    /// without a target.
    /// </summary>
    private static Camera Cam(int mask, float depth = 0, int textureSize = 0)
    {
        var go = new GameObject("Camera " + depth);
        go.Transform.Position = new Vector3(0, 0, -10);
        Camera c = go.AddComponent<Camera>();
        c.CullingMask = mask;
        c.Depth = depth;
        c.TargetTextureSize = new Vector2(textureSize);
        return c;
    }

    /// <summary>One thing of a kind in front of the cameras, on a layer.</summary>
    private static GameObject Thing(Kind kind, int layer, float x = 0)
    {
        var go = new GameObject(kind.ToString()) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0, 0);
        switch (kind)
        {
            case Kind.Mesh:
                go.AddComponent<MeshRenderer>().MarkDynamic();
                break;
            case Kind.StaticBatch:
                go.AddComponent<MeshRenderer>();
                break;
            case Kind.Line:
                // The points are read as world positions, so x is repeated here. As local points
                // they would be shifted twice, to 4 instead of 2.
                go.AddComponent<LineRenderer>().SetPositions([new Vector3(x, 0, 0), new Vector3(x, 1, 0)]);
                break;
            case Kind.Particles:
                ParticleSystem ps = go.AddComponent<ParticleSystem>();
                // With PlayOnAwake off the system emits nothing by itself, so the three particles
                // below are its whole count.
                ps.PlayOnAwake = false;
                ps.Emit(3);
                break;
        }
        return go;
    }

    /// <summary>
    /// The units differ: batches count as chunks and particles one by one, so one Thing gives 3
    /// there. Between kinds, just zero or more than zero can be compared.
    /// </summary>
    private static int Drawn(CameraView v, Kind kind) => kind switch
    {
        Kind.Mesh => v.Items.Count,
        Kind.StaticBatch => v.Chunks.Count,
        Kind.Line => v.Lines.Count,
        _ => v.Particles.Count,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_view_draws_a_thing_only_when_its_mask_holds_the_layer(Kind kind, int layer, int mask, bool drawn)
    {
        Thing(kind, layer);
        Cam(mask);
        CameraView v = RenderWorld.BuildFrame().Views[0];
        Assert.Equal(drawn, Drawn(v, kind) > 0);
        // Nothing leaks into another kind's list.
        foreach (Kind other in Enum.GetValues<Kind>())
        {
            if (other != kind)
                Assert.Equal(0, Drawn(v, other));
        }
    }

    [Fact]
    public void Two_cameras_in_one_frame_each_see_only_their_own_layers()
    {
        const int world = 0, mapLayer = 7;
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            Thing(k, world, -2);
            Thing(k, mapLayer, 2);
        }
        // The two masks are complements, so each thing belongs to exactly one of the views.
        Camera main = Cam(~Layers.Mask(mapLayer));
        Camera map = Cam(Layers.Mask(mapLayer), depth: -1, textureSize: 64);

        RenderFrame f = RenderWorld.BuildFrame();
        // Views are ordered by depth, lower first: the map camera at -1 comes before the main one
        // at 0, though it was made later.
        Assert.Equal(2, f.Views.Count);
        (CameraView mapView, CameraView mainView) = (f.Views[0], f.Views[1]);
        Assert.Same(map, mapView.Camera);
        Assert.NotNull(mapView.Target);
        Assert.Same(main, mainView.Camera);
        Assert.Null(mainView.Target);
        foreach ((CameraView v, int layer) in new[] { (mapView, mapLayer), (mainView, world) })
        {
            Assert.Equal(layer, Assert.Single(v.Chunks).Layer);
            // Things on the map layer stand at x = 2 and the others at -2, so the position tells
            // which of the two was drawn.
            Assert.Equal(layer == mapLayer ? 2f : -2f, Assert.Single(v.Items).World.Translation.X);
            Assert.Equal(layer == mapLayer ? 2f : -2f, Assert.Single(v.Lines).Points.Span[0].X);
            Assert.Equal(3, v.Particles.Count);
        }

        // Views are reused: the next frame with a changed mask starts from empty lists.
        map.CullingMask = Layers.Nothing;
        f = RenderWorld.BuildFrame();
        Assert.Equal(0, Drawn(f.Views[0], Kind.Mesh) + Drawn(f.Views[0], Kind.StaticBatch) + Drawn(f.Views[0], Kind.Line) + Drawn(f.Views[0], Kind.Particles));
        Assert.Single(f.Views[1].Items);
    }

    [Fact]
    public void Static_batches_merge_per_layer_and_a_layer_change_moves_a_renderer_to_another_batch()
    {
        GameObject a = Thing(Kind.StaticBatch, 0, -2), b = Thing(Kind.StaticBatch, 0, 0);
        Thing(Kind.StaticBatch, 3, 2);
        Cam(Layers.Mask(3));
        RenderFrame f = RenderWorld.BuildFrame();
        // The camera sees layer 3 alone, yet both batches exist: merging goes by layer, whatever
        // the masks are.
        Assert.Equal([(0, 2), (3, 1)], StaticBatcher.Chunks.Select(c => (c.Layer, c.MemberCount)).OrderBy(x => x));
        Assert.Equal(3, Assert.Single(f.Views[0].Chunks).Layer);

        int rebuilds = StaticBatcher.Rebuilds;
        // Unlike a move, a new layer keeps the renderer static: it leaves one chunk and joins the
        // other, and both are merged again.
        b.Layer = 3;
        f = RenderWorld.BuildFrame();
        Assert.Equal([(0, 1), (3, 2)], StaticBatcher.Chunks.Select(c => (c.Layer, c.MemberCount)).OrderBy(x => x));
        Assert.Equal(rebuilds + 2, StaticBatcher.Rebuilds); // both touched chunks, nothing else
        Assert.False(b.GetComponent<MeshRenderer>()!.IsDynamic);
        StaticChunk merged = Assert.Single(f.Views[0].Chunks);
        // Both members' vertices, in a mesh that keeps room to grow.
        Assert.Equal(2 * 24, merged.VertexCount);
        // The mesh may hold 48 to 60 vertices, a quarter more than the two boxes use.
        Assert.InRange(merged.Mesh!.VertexCount, 2 * 24, 2 * 24 * 5 / 4);
        Assert.Equal(-2f, a.Transform.Position.X);
    }

    [Fact]
    public void Lines_keep_their_own_points_when_the_frame_needs_more_room()
    {
        // 40 closed triangles in local space: more points than the buffer starts with.
        var lines = new List<LineRenderer>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Line " + i);
            go.Transform.Position = new Vector3(i, 0, 0);
            LineRenderer l = go.AddComponent<LineRenderer>();
            l.UseWorldSpace = false;
            l.Loop = true;
            l.SetPositions([Vector3.Zero, Rotations.WorldUp, Vector3.UnitZ]);
            lines.Add(l);
        }
        Cam(Layers.Everything);
        CameraView v = RenderWorld.BuildFrame().Views[0];
        // Loop repeats the first point at the end, so a line has four points and the frame 160.
        // All lines are compared after the whole frame is gathered, so points overwritten or lost
        // while the buffer grew would show.
        Assert.Equal(40, v.Lines.Count);
        for (int i = 0; i < 40; i++)
        {
            Vector3 at = new(i, 0, 0);
            Assert.Equal([at, at + Rotations.WorldUp, at + Vector3.UnitZ, at], v.Lines[i].Points.ToArray());
        }
    }

    /// <summary>
    /// A layer is a bit position in a 32-bit mask. C# takes a shift count modulo 32, so unchecked,
    /// 32 would act as layer 0 and -1 as layer 31. A refused value must also leave the old layer in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        var go = new GameObject("A");
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        Assert.Equal(Layers.Default, go.Layer);
    }

    [Fact]
    public void Instantiate_copies_the_layer_of_every_object_in_the_tree()
    {
        // Parent and child have different layers, so a copy that spread the root's layer downwards
        // would give (4, 4).
        GameObject root = Thing(Kind.StaticBatch, 4);
        var child = new GameObject("Child") { Layer = 9 };
        child.Transform.SetParent(root.Transform, false);
        GameObject copy = EngineObject.Instantiate(root);
        Assert.Equal((4, 9), (copy.Layer, copy.Transform.GetChild(0).GameObject.Layer));
    }
}

[Collection("Engine statics")]
public sealed class CameraLayerSceneTests : IDisposable
{
    /// <summary>
    /// 96 is 32 + 64, the bits of layers 5 and 6. Ground names no layer and must get the default;
    /// the reader has to accept the trailing commas.
    /// </summary>
    private const string Map = """
        {
          "objects": [
            {
              "name": "Map Camera", "layer": 5,
              "components": [{ "type": "Camera", "CullingMask": 96, "TargetTextureSize": [64, 64] }],
            },
            { "name": "Ground" },
            { "prefab": "Marker", "name": "Pin", "overrides": [{ "path": "Dot", "layer": 6 }] },
          ],
        }
        """;

    /// <summary>
    /// Dot names no layer here, so its 6 can come from the scene's override alone, while the root's
    /// 2 comes from this prefab.
    /// </summary>
    private const string Marker = """{ "name": "Marker", "layer": 2, "children": [{ "name": "Dot" }] }""";

    private readonly TempContent _content = new("Map");
    /// <summary>
    /// Made inside the test once the files are written, so it is still null if the test fails
    /// before that.
    /// </summary>
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The host was opened on the content's folder, so it is disposed before the folder's
        // owner.
        _host?.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Layer_and_mask_are_read_written_and_read_back_the_same()
    {
        _content.Scene("Map", Map).Prefab("Marker", Marker);
        _host = new HeadlessHost(_content.Root);
        Scene first = SceneFile.Read(_content.ScenePath("Map"));
        string text = SceneWriter.Write(first);
        _content.Scene("Copy", text);
        Scene second = SceneFile.Read(_content.ScenePath("Copy"));
        // Equal texts show that nothing changes on a second pass, but both could lack the same
        // value. The loop below therefore checks the values in each scene.
        Assert.Equal(text, SceneWriter.Write(second));

        foreach (Scene s in new[] { first, second })
        {
            IReadOnlyList<GameObject> roots = s.GetRootGameObjects();
            Assert.Equal(5, roots[0].Layer);
            Assert.Equal(96, roots[0].GetComponent<Camera>()!.CullingMask);
            Assert.Equal(Layers.Default, roots[1].Layer);
            Assert.Equal((2, 6), (roots[2].Layer, roots[2].Transform.Find("Dot")!.GameObject.Layer));
        }
        Assert.Contains("\"layer\": 5", text, StringComparison.Ordinal);
        Assert.Contains("\"CullingMask\": 96", text, StringComparison.Ordinal);
        // The default layer stays out of the file: only the three objects off it say theirs.
        Assert.Equal(3, text.Split("\"layer\"").Length - 1);
    }
}
