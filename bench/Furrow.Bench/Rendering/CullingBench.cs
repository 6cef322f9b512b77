using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench.Rendering;

/// <summary>
/// Still boxes spread over a 600 x 600 m world at 4,000 to 32,000, seen from ground level at its middle
/// (the window scenes test/CullingN): the draw list's cost, how much of the world it hands the GPU, and
/// what one box's change costs to rebuild.
/// </summary>
public static class CullingBench
{
    private static readonly (int Count, int Columns, int Rows)[] s_sizes = [(4000, 63, 63), (8000, 89, 90), (16000, 126, 127), (32000, 179, 179)];

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# culling: still boxes over 600 x 600 m, camera at ground level (headless draw list)");
        output.WriteLine("boxes   build ms (median)  chunks drawn/all  vertices drawn/all      one change: rebuilt vertices, ms");
        foreach ((int count, int columns, int rows) in s_sizes)
            One(output, count, columns, rows);
    }

    private static void One(TextWriter output, int count, int columns, int rows)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 2, 0);
        cam.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 60;
        var grid = new GameObject("Boxes");
        grid.SetActive(false);
        BoxGrid g = grid.AddComponent<BoxGrid>();
        g.Columns = columns;
        g.Rows = rows;
        g.Spacing = new Vector3(600f / columns, 1, 600f / rows);
        g.BoxSize = new Vector3(1.5f);
        grid.SetActive(true);
        RenderFrame f = RenderWorld.BuildFrame();
        f = RenderWorld.BuildFrame();
        var times = new double[101];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            f = RenderWorld.BuildFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        IReadOnlyList<StaticChunk> all = StaticBatcher.Chunks;
        long drawnVerts = f.Views[0].Chunks.Sum(c => (long)c.VertexCount), allVerts = all.Sum(c => (long)c.VertexCount);

        // One box near the camera changes colour: what has to be rebuilt and uploaded again.
        Transform box = grid.Transform.GetChild(grid.Transform.ChildCount / 2);
        Dictionary<int, int> versions = all.ToDictionary(c => c.Id, c => c.Version);
        box.GetComponent<MeshRenderer>()!.Material.Color = Color.Green;
        long c0 = Stopwatch.GetTimestamp();
        RenderWorld.BuildFrame();
        double changeMs = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        long rebuilt = StaticBatcher.Chunks.Where(c => !versions.TryGetValue(c.Id, out int v) || v != c.Version).Sum(c => (long)c.VertexCount);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count,6}  {times[times.Length / 2],12:F3}       {f.Views[0].Chunks.Count,5}/{all.Count,-5}     {drawnVerts,8}/{allVerts,-8}      {rebuilt,8}  {changeMs,7:F2}"));
    }
}
