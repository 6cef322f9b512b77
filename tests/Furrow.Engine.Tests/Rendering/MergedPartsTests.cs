using System.Numerics;

namespace Furrow.Engine.Tests.Rendering;

[Collection("Engine statics")]
public sealed class MergedPartsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Material Red = new("red", Color.Red), Blue = new("blue", Color.Blue), Paint = new("paint", Color.Green);

    /// <summary>A vehicle of six boxes: three red and one blue on the body, two red on a wheel; a camera behind it.</summary>
    private static (MergedParts Group, Transform Wheel, MeshRenderer[] Parts) Vehicle()
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 2, -20);
        cam.AddComponent<Camera>();
        var root = new GameObject("Vehicle");
        root.SetActive(false);
        MergedParts g = root.AddComponent<MergedParts>();
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Part" + i);
            go.Transform.SetParent(i < 4 ? body.Transform : wheel.Transform, false);
            go.Transform.LocalPosition = new Vector3(0, i, 0);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = i == 3 ? Blue : Red;
            parts.Add(r);
        }
        root.SetActive(true);
        return (g, wheel.Transform, [.. parts]);
    }

    private static List<DrawItem> Draws() => RenderWorld.BuildFrame().Views[0].Items;

    [Fact]
    public void Still_parts_draw_once_per_material_where_they_stood()
    {
        (MergedParts g, _, MeshRenderer[] parts) = Vehicle();
        List<DrawItem> items = Draws();
        Assert.Equal(2, items.Count);
        Assert.Equal(6, g.MemberCount);
        Assert.Empty(StaticBatcher.Chunks);
        Mesh red = items.Single(i => ReferenceEquals(i.Material, Red)).Mesh;
        Assert.Equal(5 * parts[0].Mesh.VertexCount, red.VertexCount);
        // The wheel's boxes stand one metre to the side, in the vehicle's own space.
        Assert.Equal(new Vector3(1.5f, 5.5f, 0.5f), red.BoundsMax);
        // The merge follows the vehicle without remaking it.
        int rebuilds = g.Rebuilds;
        g.Transform.Position = new Vector3(10, 0, 30);
        items = Draws();
        Assert.Equal(rebuilds, g.Rebuilds);
        Assert.All(items, i => Assert.Equal(new Vector3(10, 0, 30), i.World.Translation));
    }

    [Fact]
    public void A_part_that_moves_gets_a_piece_of_its_own_and_merges_back_once_still()
    {
        (MergedParts g, Transform wheel, _) = Vehicle();
        Draws();
        for (int i = 1; i <= 5; i++)
        {
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(1, 0, 0), i * 0.3f);
            List<DrawItem> items = Draws();
            // Body red, body blue, wheel red; the wheel piece turns with the wheel.
            Assert.Equal(3, items.Count);
            Assert.Contains(items, d => d.World == wheel.WorldMatrix);
        }
        int rebuilds = g.Rebuilds;
        // Rewriting the same pose is not a move.
        for (int i = 0; i < 100; i++)
        {
            wheel.LocalRotation = wheel.LocalRotation;
            Draws();
        }
        Assert.Equal(2, Draws().Count);
        Assert.Equal(rebuilds + 1, g.Rebuilds);
    }

    [Fact]
    public void Paint_swaps_remake_the_merge_and_colour_changes_cost_nothing()
    {
        (MergedParts g, _, MeshRenderer[] parts) = Vehicle();
        Draws();
        int rebuilds = g.Rebuilds;
        var ownRed = Red.Clone();
        parts[0].SharedMaterial = ownRed;
        ownRed.Color = Color.White;
        List<DrawItem> items = Draws();
        Assert.Equal(rebuilds + 1, g.Rebuilds);
        Assert.Equal(3, items.Count);
        ownRed.Color = Color.Black;
        Draws();
        Assert.Equal(rebuilds + 1, g.Rebuilds);

        // The menu's paint: every body panel given one material draws as one mesh in it.
        foreach (MeshRenderer r in parts)
            r.SharedMaterial = Paint;
        DrawItem only = Assert.Single(Draws());
        Assert.Same(Paint, only.Material);
    }

    [Fact]
    public void Parts_switched_off_or_taken_away_leave_the_merge_and_come_back_with_the_vehicle()
    {
        (MergedParts g, _, MeshRenderer[] parts) = Vehicle();
        Draws();
        parts[3].Enabled = false;
        Assert.Single(Draws());
        // Lifted off the vehicle: drawn by itself from then on.
        parts[0].Transform.SetParent(null, true);
        Assert.Equal(2, Draws().Count);
        Assert.Equal(4, g.MemberCount);
        Assert.True(parts[0].IsDynamic);

        g.GameObject.SetActive(false);
        Assert.Single(Draws(), d => d.Mesh == parts[0].Mesh);
        g.GameObject.SetActive(true);
        parts[3].Enabled = true;
        Assert.Equal(3, Draws().Count);
        Assert.Equal(5, g.MemberCount);

        // The component switched off alone: every part drawn by itself, merged again when it is back.
        g.Enabled = false;
        Assert.Equal(6, Draws().Count);
        g.Enabled = true;
        Assert.Equal(3, Draws().Count);
    }
}
