/*
 * Builds small scenes in code and checks the children that a Repeater, a BarrierLine or a
 * StaticMerge adds to its object. Each scene is put together on an inactive object, given its
 * settings, then switched on, because activation is what sets the generator to work. Copies and
 * barrier stretches can be counted as soon as activation returns, while merged meshes are looked
 * at after two steps of the host. Row and Line do this set-up for the repeater and barrier tests;
 * the merge tests build their own hierarchies. All of them need the engine host the class holds.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.World;

/// <summary>The small generators that lay rows of trees and lines of fences, walls and hedges at load.</summary>
[Collection("Engine statics")]
public sealed class SceneryGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host,
    /// started before its first GameObject is made and disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSetup { Modules = [new GameModule()], EchoLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a parent with one template child and a Repeater, lets the caller fill in the settings,
    /// and returns it already laid out. The callback runs while the row is inactive, so the
    /// repeater sees the finished settings when it wakes.
    /// </summary>
    private static GameObject Row(Action<Repeater> set)
    {
        var row = new GameObject("Row");
        row.SetActive(false);
        var tree = new GameObject("Tree");
        tree.Transform.SetParent(row.Transform, false);
        // This is the origin of the grid: the tests work out every expected place by adding steps
        // to (-196, 163).
        tree.Transform.LocalPosition = new Vector3(-196f, 0f, 163f);
        tree.AddComponent<MeshRenderer>().Shape = Shape.Cylinder;
        tree.AddComponent<CapsuleCollider>().Radius = 0.2f;
        set(row.AddComponent<Repeater>());
        row.SetActive(true);
        return row;
    }

    [Fact]
    public void A_repeater_copies_its_template_with_its_colliders_over_the_grid()
    {
        // Eight columns by nine rows make 72 children with the template counted as the first cell.
        // The last cell lies at x = -196 + 7 * 8 = -140 and z = 163 + 8 * 6 = 211.
        GameObject row = Row(r => { r.Columns = 8; r.Rows = 9; r.ColumnStep = new Vector3(8f, 0f, 0f); r.RowStep = new Vector3(0f, 0f, 6f); });
        Assert.Equal(72, row.Transform.ChildCount);
        // Whole numbers of this size are exact in a float, so the lookup needs no tolerance. With
        // 72 children and 72 different places to find, no copy can be doubled or stray.
        var at = row.Transform.Children.Select(c => (c.LocalPosition.X, c.LocalPosition.Z)).ToHashSet();
        for (int c = 0; c < 8; c++)
        {
            for (int r = 0; r < 9; r++)
                Assert.Contains((-196f + (8f * c), 163f + (6f * r)), at);
        }
        Assert.All(row.Transform.Children, t => Assert.NotNull(t.GameObject.GetComponent<CapsuleCollider>()));
        // Switching the row off and on again lays nothing more.
        row.SetActive(false);
        row.SetActive(true);
        Assert.Equal(72, row.Transform.ChildCount);
    }

    [Fact]
    public void Jitter_is_bounded_and_the_same_on_every_load()
    {
        // Each call lays a new row from nothing with the same seed, so two calls stand in for two
        // loads. The results are compared value for value in child order, with no tolerance.
        static (Vector3 Pos, Vector3 Scale, Quaternion Rot)[] Lay() =>
            Row(r => { r.Columns = 6; r.Rows = 6; r.ColumnStep = new Vector3(10f, 0f, 0f); r.RowStep = new Vector3(0f, 0f, 10f); r.PositionJitter = 2f; r.ScaleJitter = 0.2f; r.YawJitter = 180f; r.Seed = 4; })
                .Transform.Children.Select(t => (t.LocalPosition, t.LocalScale, t.LocalRotation)).ToArray();
        var first = Lay();
        var second = Lay();
        Assert.Equal(first, second);
        for (int i = 0; i < first.Length; i++)
        {
            // The children must come in row order with columns running fastest, since the index
            // alone gives the cell. For i = 8 that is column 2, row 1, so the grid point is (-176,
            // 0, 173).
            var grid = new Vector3(-196f + (10f * (i % 6)), 0f, 163f + (10f * (i / 6)));
            // Each axis is held to the jitter of 2 by itself, so a copy may lie up to about 2.83
            // from its grid point along the diagonal.
            Assert.InRange(MathF.Abs(first[i].Pos.X - grid.X), 0f, 2f);
            Assert.InRange(MathF.Abs(first[i].Pos.Z - grid.Z), 0f, 2f);
            Assert.Equal(grid.Y, first[i].Pos.Y);
            // A scale jitter of 0.2 around a template scale of 1 gives 0.8 to 1.2.
            Assert.InRange(first[i].Scale.X, 0.8f, 1.2f);
        }
        // Takes each X relative to its nearest multiple of ten. An unmoved grid gives 4 for every
        // column (-196 against -200, -186 against -190), a single distinct value, so more than ten
        // shows that the jitter really moves the copies. Without this, the bounds above would pass
        // with no jitter at all.
        Assert.True(first.Select(p => p.Pos.X - MathF.Round(p.Pos.X / 10f) * 10f).Distinct().Count() > 10, "the copies are not moved off the grid");
    }

    /// <summary>
    /// The first case is far too large, and its product of ten thousand million does not fit in an
    /// int; the second has a zero and a negative count. Both must leave the template as the one
    /// child.
    /// </summary>
    [Theory]
    [InlineData(100000, 100000)]
    [InlineData(0, -3)]
    public void Counts_out_of_reason_lay_no_more_than_the_template(int columns, int rows)
    {
        GameObject row = Row(r => { r.Columns = columns; r.Rows = rows; });
        Assert.Equal(1, row.Transform.ChildCount);
    }

    /// <summary>
    /// Lays a barrier through the given points, with the same order as Row: settings first,
    /// activation last. The height of 1.2 and thickness of 0.3 are what the bounds in the tests are
    /// measured against.
    /// </summary>
    private static GameObject Line(BarrierKind kind, bool solid, params Vector3[] points)
    {
        var go = new GameObject("Line");
        go.SetActive(false);
        BarrierLine line = go.AddComponent<BarrierLine>();
        line.Kind = kind;
        line.Solid = solid;
        line.Height = 1.2f;
        line.Thickness = 0.3f;
        line.Points = points;
        go.SetActive(true);
        return go;
    }

    [Theory]
    [InlineData(BarrierKind.Fence)]
    [InlineData(BarrierKind.Hedge)]
    [InlineData(BarrierKind.Wall)]
    [InlineData(BarrierKind.Railing)]
    public void A_barrier_line_lays_one_solid_stretch_along_each_leg(BarrierKind kind)
    {
        // A corner, a repeated point (skipped) and a leg running back on itself.
        GameObject go = Line(kind, true, new(60, 0, -40), new(60, 0, -20), new(60, 0, -20), new(110, 0, -20));
        _host.Step();
        // Four points make three legs: 20 along Z, one of no length, and 50 along X. The one of no
        // length gives no child, and the other two follow in the order of the points.
        Assert.Equal(2, go.Transform.ChildCount);
        (Vector3 min, Vector3 max) = go.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Bounds;
        Assert.InRange(min.Z, -40.2f, -39.8f);
        Assert.InRange(max.Z, -20.2f, -19.8f);
        // Across the leg the box must be about as wide as the thickness of 0.3; the top is checked
        // against the height of 1.2 from points lying at zero.
        Assert.InRange(max.X - min.X, 0.2f, 0.4f);
        Assert.InRange(max.Y, 1.15f, 1.25f);
        (min, max) = go.Transform.GetChild(1).GameObject.GetComponent<BoxCollider>()!.Bounds;
        // The second stretch may reach up to 0.2 past either end but may not fall short, so it
        // covers the corner at x = 60.
        Assert.InRange(min.X, 59.8f, 60f);
        Assert.InRange(max.X, 110f, 110.2f);
        Assert.InRange(max.Z - min.Z, 0.2f, 0.4f);
        Assert.All(go.Transform.Children, c => Assert.True(c.GameObject.GetComponent<MeshRenderer>()!.Mesh.VertexCount > 0));
    }

    [Fact]
    public void A_line_that_is_not_solid_has_no_colliders_and_a_bad_line_lays_nothing()
    {
        GameObject open = Line(BarrierKind.Hedge, false, new(0, 0, 0), new(30, 0, 0));
        Assert.Equal(1, open.Transform.ChildCount);
        Assert.Empty(open.GetComponentsInChildren<Collider>());
        // One coordinate that is not a number rejects the whole line, and a single point has no
        // leg to lay.
        Assert.Equal(0, Line(BarrierKind.Fence, true, new(0, 0, 0), new(float.NaN, 0, 5)).Transform.ChildCount);
        Assert.Equal(0, Line(BarrierKind.Fence, true, new Vector3(0, 0, 0)).Transform.ChildCount);
    }

    [Fact]
    public void A_merge_draws_its_still_untextured_pieces_as_one_mesh_and_leaves_the_rest()
    {
        var group = new GameObject("Village");
        // Moving the group off the origin makes local and world places differ, so a merge that
        // mixes them up fails the bounds check below.
        group.Transform.LocalPosition = new Vector3(100f, 0f, 200f);
        group.SetActive(false);
        MeshRenderer Piece(string name, Vector3 at, Action<MeshRenderer> set)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(group.Transform, false);
            go.Transform.LocalPosition = at;
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            set(r);
            return r;
        }
        MeshRenderer house = Piece("House", new Vector3(-10f, 0f, 0f), r => { r.Shape = Shape.Box; r.Size = new Vector3(8f, 6f, 7f); r.Color = new Color(1f, 0f, 0f); });
        house.GameObject.AddComponent<BoxCollider>().Size = new Vector3(8f, 6f, 7f);
        MeshRenderer tree = Piece("Tree", new Vector3(10f, 0f, 0f), r => { r.Shape = Shape.Cylinder; r.Size = new Vector3(1f, 4f, 1f); });
        // The field is kept out of the merge by its texture, and the sign by being unlit.
        MeshRenderer field = Piece("Field", Vector3.Zero, r => { r.Shape = Shape.Plane; r.Texture = TextureKind.SoilFurrows; });
        MeshRenderer sign = Piece("Sign", new Vector3(0f, 3f, 0f), r => { r.Shape = Shape.Box; r.Unlit = true; });
        group.AddComponent<StaticMerge>();
        group.SetActive(true);
        _host.Step();
        _host.Step();

        // Merged pieces have their renderers switched off but stay in the scene, so the house
        // keeps its collider and its mesh can still be read for the vertex count.
        Assert.False(house.Enabled);
        Assert.False(tree.Enabled);
        Assert.True(field.Enabled);
        Assert.True(sign.Enabled);
        Assert.True(house.GameObject.GetComponent<BoxCollider>()!.Enabled);
        MeshRenderer merged = Assert.Single(group.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name.StartsWith("Merged", StringComparison.Ordinal));
        Mesh mesh = merged.Mesh;
        // The sum must match exactly: no vertex is shared between pieces, dropped or added.
        Assert.Equal(house.Mesh.VertexCount + tree.Mesh.VertexCount, mesh.VertexCount);
        // Drawn where the pieces stand, in their own colours.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in mesh.Vertices)
        {
            Vector3 w = merged.Transform.TransformPoint(v);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        // The house is 8 wide around 100 - 10, so it starts at 86. The tree is 1 wide around 100 +
        // 10, so it ends at 110.5.
        Assert.Equal(86f, min.X, 2);
        Assert.Equal(110.5f, max.X, 2);
        Assert.Contains(mesh.Colors, c => c.R == 1f && c.G == 0f);
    }

    [Fact]
    public void A_merge_by_squares_keeps_far_apart_pieces_in_pieces_of_their_own()
    {
        var group = new GameObject("Woods");
        group.SetActive(false);
        // Two pines stand 10 apart and the third 490 away, so squares of 100 must give two meshes:
        // one for the pair and one for the lone tree.
        foreach (float x in new[] { -250f, -240f, 250f })
        {
            var go = new GameObject("Pine");
            go.Transform.SetParent(group.Transform, false);
            go.Transform.LocalPosition = new Vector3(x, 0f, 30f);
            go.AddComponent<MeshRenderer>().Shape = Shape.Cone;
        }
        group.AddComponent<StaticMerge>().CellSize = 100f;
        group.SetActive(true);
        _host.Step();
        _host.Step();
        MeshRenderer[] merged = [.. group.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled)];
        Assert.Equal(2, merged.Length);
        Assert.All(merged, r => Assert.StartsWith("Merged", r.GameObject.Name, StringComparison.Ordinal));
        // This reads the place of the merged object, not its vertices, so an object left at the
        // group's origin would fail even if it drew in the right spot.
        Assert.Contains(merged, r => r.Transform.Position.X < -200f);
        Assert.Contains(merged, r => r.Transform.Position.X > 200f);
    }

    [Fact]
    public void A_merge_keeps_draw_distances_apart_and_leaves_a_nested_merge_its_own_pieces()
    {
        var village = new GameObject("Village");
        village.SetActive(false);
        GameObject Child(string name, Transform parent, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            return go;
        }
        MeshRenderer Box(string name, Transform parent, Vector3 at, float drawDistance = 0f)
        {
            MeshRenderer r = Child(name, parent, at).AddComponent<MeshRenderer>();
            r.Shape = Shape.Box;
            r.DrawDistance = drawDistance;
            return r;
        }
        MeshRenderer house = Box("House", village.Transform, new Vector3(0f, 0f, 0f));
        MeshRenderer church = Box("Church", village.Transform, new Vector3(6f, 0f, 0f));
        MeshRenderer bench = Box("Bench", village.Transform, new Vector3(3f, 0f, 0f), drawDistance: 90f);
        GameObject stalls = Child("Stalls", village.Transform, new Vector3(20f, 0f, 0f));
        MeshRenderer stall1 = Box("Stall1", stalls.Transform, Vector3.Zero);
        MeshRenderer stall2 = Box("Stall2", stalls.Transform, new Vector3(4f, 0f, 0f), drawDistance: 40f);
        village.AddComponent<StaticMerge>();
        // The inner merge sets its own draw distance, which replaces the 0 and 40 of its two
        // stalls, so they end up in one mesh.
        stalls.AddComponent<StaticMerge>().DrawDistance = 150f;
        village.SetActive(true);
        _host.Step();
        _host.Step();

        Assert.All(new[] { house, church, bench, stall1, stall2 }, r => Assert.False(r.Enabled));
        MeshRenderer[] drawn = [.. village.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled)];
        Assert.All(drawn, r => Assert.StartsWith("Merged", r.GameObject.Name, StringComparison.Ordinal));
        // One mesh for the village at distance 0, one for the village at 90, and one for the
        // stalls at 150.
        Assert.Equal(3, drawn.Length);
        // The buildings stay at any distance, the bench keeps its own, and the stalls take their merge's.
        MeshRenderer buildings = Assert.Single(drawn, r => r.DrawDistance == 0f);
        Assert.Equal(house.Mesh.VertexCount + church.Mesh.VertexCount, buildings.Mesh.VertexCount);
        Assert.Same(village.Transform, buildings.Transform.Parent);
        Assert.Equal(bench.Mesh.VertexCount, Assert.Single(drawn, r => r.DrawDistance == 90f).Mesh.VertexCount);
        MeshRenderer stallPiece = Assert.Single(drawn, r => r.DrawDistance == 150f);
        // The parent tells which merge made the piece: had the outer one taken the stalls, it
        // would hang under the village.
        Assert.Same(stalls.Transform, stallPiece.Transform.Parent);
        Assert.Equal(stall1.Mesh.VertexCount + stall2.Mesh.VertexCount, stallPiece.Mesh.VertexCount);
    }
}
