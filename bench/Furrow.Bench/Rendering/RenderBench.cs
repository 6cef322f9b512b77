using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench.Rendering;

/// <summary>
/// The engine's side of drawing, without a window: draw-list building for 4,000 still boxes,
/// the same with 200 of them moving, a full static rebuild and the title screen's UI.
/// The window figures (frames per second) come from bench/Furrow.RenderBench.
/// </summary>
public static class RenderBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 55, -95);
        cam.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>();
        var boxes = new List<Transform>();
        for (int i = 0; i < 4000; i++)
        {
            var go = new GameObject($"Box{i}");
            go.Transform.Position = new Vector3((i % 80) * 1.6f, 0.5f, (i / 80) * 1.6f);
            go.AddComponent<MeshRenderer>().Color = Color.Lerp(Color.Red, Color.Blue, (i % 8) / 7f);
            boxes.Add(go.Transform);
        }
        RenderWorld.BuildFrame();
        BenchReport.Measure(output, "render: draw list, 4000 still boxes", 200, () => RenderWorld.BuildFrame());
        int run = 0;
        BenchReport.Measure(output, "render: recolour all 4000, rebuild both chunks", 20, () =>
        {
            Color c = ++run % 2 == 0 ? Color.Green : Color.Red;
            foreach (Transform t in boxes)
                t.GetComponent<MeshRenderer>()!.Material.Color = c;
            RenderWorld.BuildFrame();
        });
        for (int i = 0; i < 200; i++)
            boxes[i * 20].Position += Rotations.WorldUp;
        RenderWorld.BuildFrame();
        float y = 0;
        BenchReport.Measure(output, "render: draw list, 3800 still + 200 moving", 200, () =>
        {
            y += 0.01f;
            for (int i = 0; i < 200; i++)
                boxes[i * 20].Position = boxes[i * 20].Position with { Y = y };
            RenderWorld.BuildFrame();
        });
    }
}
