using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Traffic;

/// <summary>A road laid from scene data: values out of reason lay less, never hang the load.</summary>
[Collection("Engine statics")]
public sealed class RoadStripTests : IDisposable
{
    private readonly HeadlessHost _host = new(null, null, 12345, new GameModule());

    public void Dispose() => _host.Dispose();

    public static TheoryData<float, float, float, int, int> Cases() => new()
    {
        // far end x, dash length, dash gap, most pieces expected (surface, verges, one mesh of dashes), most dashes
        { 100f, 3f, 4f, 3 + 1, 13 },
        { 100f, 3f, -3f, 3 + 1, 200 }, // no gap: dashes at least half a metre apart
        { 3000f, 0.2f, 0f, 3 + 1, 2000 }, // a long stretch keeps its dashes within one mesh
        { 100f, 0f, 0f, 3, 0 },        // no dash: no markings
        { 100f, float.NaN, 4f, 3, 0 },
        { 1e30f, 3f, 4f, 0, 0 },       // a point thrown out of the world lays nothing
        { float.PositiveInfinity, 3f, 4f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_strip_lays_a_bounded_number_of_pieces(float farX, float dashLength, float dashGap, int most, int mostDashes)
    {
        var go = new GameObject("Road");
        go.SetActive(false);
        RoadStrip road = go.AddComponent<RoadStrip>();
        road.Points = [Vector3.Zero, new Vector3(farX, 0f, 0f)];
        road.DashLength = dashLength;
        road.DashGap = dashGap;
        go.SetActive(true);
        Assert.InRange(go.Transform.ChildCount, Math.Min(most, 3), most);
        int dashes = go.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Dashes", StringComparison.Ordinal))
            .Sum(c => c.GameObject.GetComponent<MeshRenderer>()!.Mesh.VertexCount / 24);
        Assert.InRange(dashes, 0, mostDashes);
    }
}
