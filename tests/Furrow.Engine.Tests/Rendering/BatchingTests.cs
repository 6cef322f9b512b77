/*
 * Checks how RenderWorld.BuildFrame turns renderers into draw lists: still ones are merged by
 * StaticBatcher into chunks, moved or marked ones are drawn singly as items. A typical test places
 * boxes with the helpers, adds a camera, calls BuildFrame and reads the frame's views beside
 * StaticBatcher. StaticBatcher.Chunks holds the chunks that exist, a view's Chunks those its
 * camera draws, and the two can differ. Rebuilds is a running count, so tests compare it with a
 * value read earlier. The batcher is static, so the shared xUnit collection runs these tests in
 * turn.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

[Collection("Engine statics")]
public sealed class BatchingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, theory rows included, so a host is
    /// opened and disposed around every one of them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box isn't marked dynamic, so it is drawn from a chunk until it is moved after a frame
    /// has been built.
    /// </summary>
    private static MeshRenderer Box(Vector3 pos, Color c, TextureKind t = TextureKind.None)
    {
        var go = new GameObject("Box");
        go.Transform.Position = pos;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Color = c;
        r.Texture = t;
        return r;
    }

    /// <summary>A still box of its own texture (so its own chunk), sized before it is first drawn.</summary>
    private static void Slab(Vector3 pos, Vector3 size, TextureKind t)
    {
        var go = new GameObject("Slab");
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Texture = t;
    }

    /// <summary>
    /// The camera stands 10 m up at z = -60 and, unrotated, looks along +z. Distances and draw
    /// orders in the tests count from this point.
    /// </summary>
    private static void Camera()
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -60);
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void Still_objects_merge_per_texture_and_ground_square_within_the_index_limit()
    {
        // 24 vertices a box: 6,000 boxes on a 60 x 100 m patch (two squares by three), plain colour in
        // every square, one over the index limit so it splits; a textured box gets its own chunk.
        for (int i = 0; i < 6000; i++)
            Box(new Vector3((i % 60) - 16f, 0, (i / 60) - 16f), i % 2 == 0 ? Color.Red : Color.Blue);
        // These boxes go round the same 16 x 16 places again and again, so their 48,000 vertices
        // all fall to one square, on top of its ground layer. That takes the square over the
        // limit.
        for (int i = 0; i < 2000; i++)
            Box(new Vector3(i % 16, 1, i / 16 % 16), Color.Red);
        Box(Vector3.Zero, Color.White, TextureKind.Checker);
        Camera();
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.All(StaticBatcher.Chunks, c => Assert.InRange(c.Mesh!.VertexCount, 1, Mesh.MaxVerticesPerIndexedMesh));
        // 8,001 is 6,000 + 2,000 + the textured box: none may be lost or merged twice when a
        // square splits. The 1 m allowance in the next check is for boxes centred near a square's
        // edge, which stick out by up to half a metre on either side.
        Assert.Equal(8001 * 24, StaticBatcher.Chunks.Sum(c => c.VertexCount));
        // Each chunk stays inside one square of the ground.
        Assert.All(StaticBatcher.Chunks, c => Assert.True(
            c.Mesh!.BoundsMax.X - c.Mesh.BoundsMin.X <= StaticBatcher.CellSize + 1f && c.Mesh.BoundsMax.Z - c.Mesh.BoundsMin.Z <= StaticBatcher.CellSize + 1f));
        // Eight squares of plain colour, one more chunk from the square that splits and one for
        // the checker box make 10. Red and blue don't part chunks.
        Assert.Equal(2 * 4 + 1 + 1, StaticBatcher.Chunks.Count);
        Assert.Empty(f.Views[0].Items);
        // Colours are baked into the merged vertices.
        Assert.Contains(StaticBatcher.Chunks, c => c.Mesh!.Colors.Contains(Color.Blue));
    }

    [Fact]
    public void A_moved_object_leaves_its_chunk_for_good_and_only_that_chunk_rebuilds()
    {
        // This box and its neighbour share a chunk, and the textured one has its own. A rebuild
        // count that goes up by one therefore shows that the textured chunk was left alone.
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
        // The one rebuild takes the moved box's vertices out of the shared chunk; otherwise it
        // would be drawn twice, there and as an item.
        Assert.Equal(rebuilds + 1, StaticBatcher.Rebuilds);
        DrawItem item = Assert.Single(f.Views[0].Items);
        Assert.Equal(new Vector3(0, 1, 0), item.World.Translation);

        a.Transform.Position = Vector3.Zero; // back where it was: still drawn on its own
        RenderWorld.BuildFrame();
        Assert.Equal(rebuilds + 1, StaticBatcher.Rebuilds);
        Assert.True(a.IsDynamic);

        // Switched off, its chunk keeps the room for its coming back but draws nothing; destroyed, it goes.
        textured.Enabled = false;
        f = RenderWorld.BuildFrame();
        // The batcher still holds the emptied chunk, so the predicate is needed to count one here.
        // After the destruction below, the plain count is one.
        Assert.Single(StaticBatcher.Chunks, c => !c.IsEmpty);
        Assert.DoesNotContain(f.Views[0].Chunks, c => c.IsEmpty);
        EngineObject.DestroyImmediate(textured.GameObject);
        RenderWorld.BuildFrame();
        Assert.Single(StaticBatcher.Chunks);
    }

    /// <summary>A yard that comes on with its marker still off (an objective's, waiting for its turn).</summary>
    private static GameObject YardWithMarker(float x)
    {
        // The order matters: the marker is switched off by its own flag before the yard comes on,
        // so yard.SetActive(true) leaves it off. The position is in world space, and x picks the
        // ground square: 0 and 100 fall in different ones, which gives two chunks.
        var yard = new GameObject("Yard");
        yard.SetActive(false);
        var marker = new GameObject("Marker");
        marker.Transform.SetParent(yard.Transform, false);
        marker.Transform.Position = new Vector3(x, 0, 40);
        marker.AddComponent<MeshRenderer>().Texture = TextureKind.Checker;
        marker.SetActive(false);
        yard.SetActive(true);
        return marker;
    }

    [Fact]
    public void A_renderer_left_off_in_a_tree_that_came_on_has_its_room_made_and_comes_on_without_allocating()
    {
        Camera();
        GameObject first = YardWithMarker(0), second = YardWithMarker(100);
        RenderFrame f = RenderWorld.BuildFrame();
        // Each marker's chunk is made, arrays and all, but has nothing to draw yet.
        StaticChunk[] waiting = [.. StaticBatcher.Chunks.Where(c => c.Material.Texture == TextureKind.Checker)];
        Assert.Equal(2, waiting.Length);
        // 24 vertices are one box, six faces of four. The mesh has that room though the chunk has
        // nothing to draw, so a later SetActive needs no new arrays.
        Assert.All(waiting, c => Assert.True(c.IsEmpty && c.Mesh!.VertexCount >= 24));
        Assert.DoesNotContain(f.Views[0].Chunks, c => c.Material.Texture == TextureKind.Checker);

        // The first marker pays for whatever is set up on first use, so the readings around the
        // second show its own cost alone.
        first.SetActive(true);
        RenderWorld.BuildFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch takes in the frame too: the marker must get into its chunk and into
        // the view's list without allocating. The LINQ checks allocate, so they have to stay after
        // the second reading.
        second.SetActive(true);
        f = RenderWorld.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, f.Views[0].Chunks.Count(c => c.Material.Texture == TextureKind.Checker && c.MemberCount == 1));
        // Equal ids show that the waiting chunks were filled and not replaced by new ones.
        Assert.Equal(waiting.Select(c => c.Id).Order(), StaticBatcher.Chunks.Where(c => c.Material.Texture == TextureKind.Checker).Select(c => c.Id).Order());

        // Off again, its chunk waits with its room; destroyed, the chunk goes.
        second.SetActive(false);
        first.SetActive(false);
        f = RenderWorld.BuildFrame();
        Assert.DoesNotContain(f.Views[0].Chunks, c => c.Material.Texture == TextureKind.Checker);
        Assert.Equal(2, StaticBatcher.Chunks.Count(c => c.Material.Texture == TextureKind.Checker));
        // On again, when nothing else uses its material any more: still nothing is made.
        before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        f = RenderWorld.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(f.Views[0].Chunks, c => c.Material.Texture == TextureKind.Checker);
        EngineObject.DestroyImmediate(second);
        RenderWorld.BuildFrame();
        Assert.Single(StaticBatcher.Chunks, c => c.Material.Texture == TextureKind.Checker);
    }

    /// <summary>
    /// Equal colour, texture and Unlit lead to the same Material object, while a lit red box
    /// differs in one field and gets another. Going to blue and back must find the first red
    /// material again, not make a second.
    /// </summary>
    [Fact]
    public void Unlit_renderers_with_equal_fields_share_one_material_whatever_colour_they_go_through()
    {
        MeshRenderer a = Box(Vector3.Zero, Color.Red), b = Box(Vector3.One, Color.Red);
        a.Unlit = b.Unlit = true;
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.True(a.SharedMaterial.Unlit);
        Assert.NotSame(a.SharedMaterial, Box(Vector3.UnitX, Color.Red).SharedMaterial);
        Material red = a.SharedMaterial;
        a.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.SharedMaterial.Color);
        a.Color = Color.Red;
        Assert.Same(red, a.SharedMaterial);
    }

    /// <summary>
    /// Each name picks a branch in the first switch of the test below. A new one needs its change
    /// there, and a case in the second switch unless it ends in an all-green mesh; if it causes no
    /// rebuild, the expected count must name it too.
    /// </summary>
    public static TheoryData<string> StillChanges => ["shared material colour", "material swapped", "own material", "mesh reshaped", "colour field", "size field", "parent moved", "disabled"];

    /// <summary>
    /// Far from a still crowd, one box changes: its chunk (alone) rebuilds and shows the change, and a frame
    /// with nothing changed rebuilds nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_change_to_a_still_renderer_rebuilds_only_its_square(string change)
    {
        // The crowd fills x = 180 to 199 and z = 180 to 204, within one square far from the test
        // box at the origin, so it makes one chunk of 500 members.
        for (int i = 0; i < 500; i++)
            Box(new Vector3(180 + (i % 20), 0, 180 + (i / 20)), Color.Blue);
        var parent = new GameObject("Parent");
        var go = new GameObject("Mine");
        go.Transform.SetParent(parent.Transform, false);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Color = Color.Red;
        // Its own mesh: primitives are shared by every renderer of that size.
        Mesh unit = MeshBuilder.Box(Vector3.One);
        // The spreads copy the arrays, so reshaping this mesh can't reach the shared unit box that
        // the crowd is drawn with.
        var custom = new Mesh("mine", [.. unit.Vertices], [.. unit.Normals], [.. unit.Uv], [.. unit.Colors], [.. unit.Triangles]);
        r.CustomMesh = custom;
        Camera();
        RenderWorld.BuildFrame();
        RenderWorld.BuildFrame();
        int rebuilds = StaticBatcher.Rebuilds;
        StaticChunk crowd = StaticBatcher.Chunks.Single(c => c.MemberCount == 500);
        int crowdVersion = crowd.Version;

        switch (change)
        {
            case "shared material colour":
                // The swap causes a rebuild of its own, so a frame takes it in and the count is
                // read anew. What is measured is then a colour change on a material already in
                // use.
                r.SharedMaterial = new Material("Mine", Color.Red);
                RenderWorld.BuildFrame();
                rebuilds = StaticBatcher.Rebuilds;
                r.SharedMaterial.Color = Color.Green;
                break;
            case "material swapped":
                r.SharedMaterial = new Material("Other", Color.Green);
                break;
            case "own material":
                r.Material.Color = Color.Green;
                break;
            case "mesh reshaped":
                Mesh big = MeshBuilder.Box(new Vector3(3, 3, 3));
                custom.SetGeometry(big.Vertices, big.Normals, big.Uv, big.Colors, big.Triangles);
                break;
            case "colour field":
                r.Color = Color.Green;
                break;
            case "size field":
                r.CustomMesh = null;
                r.Size = new Vector3(3, 3, 3);
                break;
            case "parent moved":
                // The renderer's own transform isn't touched: the parent's move has to reach it.
                parent.Transform.Position = new Vector3(0, 2, 0);
                break;
            case "disabled":
                r.Enabled = false;
                break;
        }
        // For changes other than the two plain fields the loop below is skipped, so they must show
        // in this very frame. In the loop's condition "is" takes both names as one pattern, so the
        // other clauses hold for either field, and it stops at the first rebuild.
        RenderFrame f = RenderWorld.BuildFrame();
        // Fields written straight on a renderer have no hook: they are looked over a slice a frame,
        // the whole lot within half a second.
        for (int i = 0; i < 30 && change is "colour field" or "size field" && StaticBatcher.Rebuilds == rebuilds; i++)
            f = RenderWorld.BuildFrame();
        Assert.Equal(crowdVersion, crowd.Version);
        // Moved or disabled, the box was the sole member of its chunk, so nothing is left to merge
        // and the count stays. Each other change rebuilds that one chunk once.
        Assert.Equal(change is "parent moved" or "disabled" ? rebuilds : rebuilds + 1, StaticBatcher.Rebuilds);
        // Null when no chunk has exactly one member, as after a move or a switch-off; two such
        // chunks would throw.
        StaticChunk? mine = StaticBatcher.Chunks.SingleOrDefault(c => c.MemberCount == 1);
        switch (change)
        {
            case "parent moved":
                Assert.True(r.IsDynamic);
                Assert.Null(mine);
                Assert.Equal(new Vector3(0, 2, 0), Assert.Single(f.Views[0].Items).World.Translation);
                break;
            case "disabled":
                Assert.Null(mine);
                Assert.Empty(f.Views[0].Items);
                break;
            case "mesh reshaped" or "size field":
                // A 3 m box centred on the origin reaches 1.5 m along each axis.
                Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), mine!.Mesh!.BoundsMax);
                break;
            default:
                Assert.All(mine!.Mesh!.Colors, c => Assert.Equal(Color.Green, c));
                break;
        }
        // A change must be marked as dealt with, or the chunk would be rebuilt on every frame.
        int after = StaticBatcher.Rebuilds;
        RenderWorld.BuildFrame();
        Assert.Equal(after, StaticBatcher.Rebuilds);
    }

    [Fact]
    public void Own_material_copies_change_one_renderer_and_shared_ones_change_all()
    {
        MeshRenderer a = Box(Vector3.Zero, Color.Red), b = Box(Vector3.One, Color.Red);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        // Using Material parts the renderer from the shared material: from here SharedMaterial
        // returns its own copy, which is why it reads green while the other box stays red.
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
        // Marking both boxes dynamic puts them up for the Items list, so each is kept or left out
        // by itself. The second is 140 m behind the camera.
        ahead.MarkDynamic();
        MeshRenderer behind = Box(new Vector3(0, 0, -200), Color.Red);
        behind.MarkDynamic();
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.Equal(new Vector3(0, 0, 10), Assert.Single(f.Views[0].Items).World.Translation);
        // The point is level with the camera and straight ahead, so it lands in the middle of the
        // screen, (640, 360) on 1280 x 720.
        Vector3 s = Engine.Camera.Main!.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
    }

    [Fact]
    public void Standing_chunks_come_nearest_first_and_ground_like_ones_last_top_surface_first()
    {
        // The ground square under the camera is nearest by its closest point, yet hides nothing: drawn
        // first it would be shaded under everything that stands on it.
        Camera();
        // From z = -60 the checker post's near face is 39 m ahead and the planks' 79 m, so checker
        // comes first. The flat slabs go by height instead: the road's top at y = 0.10 lies over
        // the grass's at 0.05.
        Slab(new Vector3(0, 0, -40), new Vector3(30f, 0.1f, 30f), TextureKind.Grass);
        Slab(new Vector3(0, 0.05f, -40), new Vector3(4f, 0.1f, 30f), TextureKind.Road);
        Slab(new Vector3(0, 2, 20), new Vector3(2f, 4f, 2f), TextureKind.Planks);
        Slab(new Vector3(0, 2, -20), new Vector3(2f, 4f, 2f), TextureKind.Checker);
        RenderFrame f = RenderWorld.BuildFrame();
        Assert.Equal(
            [TextureKind.Checker, TextureKind.Planks, TextureKind.Road, TextureKind.Grass],
            f.Views[0].Chunks.Select(c => c.Material.Texture));
    }

    /// <summary>Camera at (0, 10, -60) looking north: a prop at z on a still or moving renderer with a draw distance.</summary>
    [Theory]
    [InlineData(false, false, 40f, 0f, true)]
    [InlineData(false, false, 40f, 150f, true)]
    [InlineData(false, false, 140f, 150f, false)]
    [InlineData(true, false, 40f, 150f, true)]
    [InlineData(true, false, 140f, 150f, false)]
    [InlineData(false, true, 140f, 150f, true)]
    [InlineData(true, true, 140f, 150f, true)]
    public void Props_past_their_draw_distance_are_left_out_by_perspective_cameras(bool moving, bool orthographic, float z, float drawDistance, bool drawn)
    {
        // A prop at z = 40 is about 100.5 m away (100 m ahead, 10 m down) and one at 140 about
        // 200.2 m, so a limit of 150 parts them. A distance of 0 sets no limit, and the
        // orthographic rows show that the limit isn't applied there.
        Camera();
        Engine.Camera cam = Engine.Camera.Main!;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 300f;
        Box(new Vector3(0, 0, 0), Color.Red);
        MeshRenderer prop = Box(new Vector3(0, 0, z), Color.Blue);
        prop.DrawDistance = drawDistance;
        if (moving)
            prop.MarkDynamic();
        RenderFrame f = RenderWorld.BuildFrame();
        CameraView v = f.Views[0];
        // A still prop has no item of its own, so it is found by its blue vertices in a chunk.
        bool seen = moving
            ? v.Items.Any(i => i.World.Translation.Z == z)
            : v.Chunks.Any(c => c.Mesh!.Colors.Contains(Color.Blue));
        Assert.Equal(drawn, seen);
        // The prop's distance keeps it out of the near box's chunk, which is always drawn.
        Assert.Contains(v.Chunks, c => c.Mesh!.Colors.Contains(Color.Red) && !c.Mesh.Colors.Contains(Color.Blue));
    }

    /// <summary>A draw distance set after placing moves the renderer to a chunk of that distance.</summary>
    [Fact]
    public void A_changed_draw_distance_moves_the_prop_to_a_chunk_of_its_distance()
    {
        Camera();
        MeshRenderer a = Box(new Vector3(0, 0, 100), Color.Red);
        Box(new Vector3(1, 0, 100), Color.Red);
        RenderWorld.BuildFrame();
        Assert.Single(StaticBatcher.Chunks);
        // DrawDistance isn't picked up at once but by the scan that covers a slice of the
        // renderers a frame, hence the 40 frames. The prop is about 160 m away, so at 50 m its new
        // chunk exists but isn't drawn.
        a.DrawDistance = 50f;
        for (int i = 0; i < 40; i++)
            RenderWorld.BuildFrame();
        Assert.Equal([0f, 50f], StaticBatcher.Chunks.Select(c => c.DrawDistance).Order());
        Assert.DoesNotContain(RenderWorld.BuildFrame().Views[0].Chunks, c => c.DrawDistance == 50f);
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
        // A plane is flat at y = 0 and makes no use of the 3 m height; the other shapes start at
        // -1.5.
        Assert.Equal(shape == Shape.Plane ? new Vector3(-1, 0, -1) : new Vector3(-1, -1.5f, -1), m.BoundsMin, new Vec3Near());
        Vector3 centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        int[] t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable normal, so its facing can't be judged.
            if (cross.LengthSquared() < 1e-10f)
                continue;
            // Outward runs from the centre of the bounds to the triangle's middle, which suits
            // convex shapes; a plane has no inside, so up is taken. A rightly wound triangle has
            // its cross product pointing inwards and gives a negative dot. The 1e-4 lets rounding
            // pass, and faces whose plane runs through the centre.
            Vector3 outward = shape == Shape.Plane ? Rotations.WorldUp : ((a + b + c) / 3f) - centre;
            // Our winding: counter-clockwise seen from outside in a left-handed world.
            Assert.True(Vector3.Dot(cross, outward) <= 1e-4f, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// Computed corners carry rounding, so points less than 0.001 apart count as equal. Equal
    /// values must have equal hashes and closeness can't be hashed, hence the constant 0.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
