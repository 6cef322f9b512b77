using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

[Collection("Engine statics")]
public sealed class BatchingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Box(Vector3 pos, Color c, TextureKind t = TextureKind.None)
    {
        var go = new GameObject("Box");
        go.Transform.Position = pos;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Color = c;
        r.Texture = t;
        return r;
    }

    private static void Camera()
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -60);
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void Still_objects_merge_per_texture_within_the_index_limit()
    {
        // 24 vertices a box: 3,000 boxes need two chunks of plain colour; a textured box gets its own.
        for (int i = 0; i < 3000; i++)
            Box(new Vector3(i % 60, 0, i / 60), i % 2 == 0 ? Color.Red : Color.Blue);
        Box(Vector3.Zero, Color.White, TextureKind.Checker);
        Camera();
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.Equal(3, StaticBatcher.Chunks.Count);
        Assert.All(StaticBatcher.Chunks, c => Assert.InRange(c.Mesh!.VertexCount, 1, Mesh.MaxVerticesPerIndexedMesh));
        Assert.Equal(3001 * 24, StaticBatcher.Chunks.Sum(c => c.VertexCount));
        Assert.Empty(f.Views[0].Items);
        // Colours are baked into the merged vertices.
        Assert.Contains(StaticBatcher.Chunks[0].Mesh!.Colors, c => c == Color.Blue);
    }

    [Fact]
    public void A_moved_object_leaves_its_chunk_for_good_and_only_that_chunk_rebuilds()
    {
        MeshRenderer a = Box(Vector3.Zero, Color.Red);
        Box(new Vector3(3, 0, 0), Color.Red);
        MeshRenderer textured = Box(new Vector3(6, 0, 0), Color.Red, TextureKind.Grass);
        Camera();
        RenderWorld.BuildFrame();
        int rebuilds = StaticBatcher.Rebuilds;
        RenderWorld.BuildFrame();
        Assert.Equal(rebuilds, StaticBatcher.Rebuilds);

        a.Transform.Position = new Vector3(0, 1, 0);
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.True(a.IsDynamic);
        Assert.Equal(rebuilds + 1, StaticBatcher.Rebuilds);
        DrawItem item = Assert.Single(f.Views[0].Items);
        Assert.Equal(new Vector3(0, 1, 0), item.World.Translation);

        a.Transform.Position = Vector3.Zero; // back where it was: still drawn on its own
        RenderWorld.BuildFrame();
        Assert.Equal(rebuilds + 1, StaticBatcher.Rebuilds);
        Assert.True(a.IsDynamic);

        textured.Enabled = false;
        RenderWorld.BuildFrame();
        Assert.Single(StaticBatcher.Chunks);
    }

    [Fact]
    public void Own_material_copies_change_one_renderer_and_shared_ones_change_all()
    {
        MeshRenderer a = Box(Vector3.Zero, Color.Red), b = Box(Vector3.One, Color.Red);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        a.Material.Color = Color.Green;
        Assert.Equal(Color.Green, a.SharedMaterial.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);

        a.Material.SetTextureOffset(Material.MainTex, new Vector2(0.5f, 0));
        Assert.Equal(new Vector2(0.5f, 0), a.Material.MainTextureOffset);
        Assert.Equal(Vector2.Zero, b.Material.GetTextureOffset("_MainTex"));
        Camera();
        RenderWorld.BuildFrame();
        // The offset is part of the batch: the two boxes no longer share a chunk.
        Assert.Equal(2, StaticBatcher.Chunks.Count);
    }

    [Fact]
    public void Objects_behind_the_camera_are_left_out_and_the_main_camera_sees_forward()
    {
        Camera();
        MeshRenderer ahead = Box(new Vector3(0, 0, 10), Color.Red);
        ahead.MarkDynamic();
        MeshRenderer behind = Box(new Vector3(0, 0, -200), Color.Red);
        behind.MarkDynamic();
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.Equal(new Vector3(0, 0, 10), Assert.Single(f.Views[0].Items).World.Translation);
        Vector3 s = Engine.Camera.Main!.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Cylinder)]
    [InlineData(Shape.Cone)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Wedge)]
    [InlineData(Shape.Plane)]
    public void Primitives_face_outwards_and_fill_their_size(Shape shape)
    {
        Mesh m = MeshBuilder.Primitive(shape, new Vector3(2, 3, 2));
        Assert.Equal(shape == Shape.Plane ? new Vector3(-1, 0, -1) : new Vector3(-1, -1.5f, -1), m.BoundsMin, new Vec3Near());
        Vector3 centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        int[] t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-10f)
                continue;
            Vector3 outward = shape == Shape.Plane ? Rotations.WorldUp : ((a + b + c) / 3f) - centre;
            // Our winding: counter-clockwise seen from outside in a left-handed world.
            Assert.True(Vector3.Dot(cross, outward) <= 1e-4f, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
