/*
 * Measures engine frame times under three loads and the time to load a large generated scene. Each
 * section has its own HeadlessHost, disposed before the next begins, so objects and pending calls
 * do not leak from one figure into another. The frame sections run for a simulated second first,
 * then hand single steps to BenchReport. The scene section writes a small content folder to the
 * temp directory, loads from it and deletes it afterwards.
 */
using System.Globalization;
using System.Text;
using Furrow.Engine;

namespace Furrow.Bench.Core;

/// <summary>Per-frame costs of the object model, the scheduler and the scene reader.</summary>
public static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Idle : Behaviour
    {
        /// <summary>
        /// Empty on purpose of the measurement: only the waiting of the call is of interest. It is
        /// reached by name through Invoke.
        /// </summary>
        private void Tick()
        {
        }

        public void Queue(float delay) => Invoke(nameof(Tick), delay);
    }

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# engine core");

        using (var host = new HeadlessHost())
        {
            for (int i = 0; i < 10_000; i++)
                new GameObject("s" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<Spinner>();
            host.RunSeconds(1);
            BenchReport.Measure(output, "frame with 10,000 updating behaviours", 200, () => host.Step(), "us");
        }

        using (var host = new HeadlessHost())
        {
            var idle = new GameObject("idle").AddComponent<Idle>();
            for (int i = 0; i < 10_000; i++)
                idle.Queue(1000f + i);
            host.RunSeconds(1);
            BenchReport.Measure(output, "frame with 10,000 pending delayed calls", 200, () => host.Step(), "us");
        }

        using (var host = new HeadlessHost())
        {
            host.RunSeconds(1);
            BenchReport.Measure(output, "empty frame (steady state)", 500, () => host.Step(), "us");
        }

        // The process id keeps two benchmark processes from sharing, and deleting, the same
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "furrow-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [\"Big\"] }");
            File.WriteAllText(Path.Combine(dir, "scenes", "Big.scene.json"), BigScene(5_000));
            // The module is given this program's assembly because the scene names
            // SceneEventHolder, which is declared in it. The host is disposed at the end of the
            // try block, before the folder is deleted.
            using var host = new HeadlessHost(dir, null, 12345, new ComponentAssemblyModule(typeof(Program).Assembly));
            BenchReport.Measure(output, "load a 5,000-object scene file", 15, () => host.LoadScene("Big"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>50 fields of 100 tiles each, every tile with a transform, a tag and a component.</summary>
    private static string BigScene(int objects)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        // Each field is one parent plus 99 tiles, 100 objects in all, so 5,000 gives 50 fields. A
        // remainder below 100 is dropped.
        int fields = objects / 100;
        for (int f = 0; f < fields; f++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Field{f}\", \"transform\": {{ \"pos\": [{f * 20}, 0, 0] }}, \"children\": [\n");
            for (int t = 0; t < 99; t++)
            {
                // Tiles fill a grid ten wide: tile 98 stands at x 8, z 9. Fields lie 20 apart, so
                // they do not overlap.
                sb.Append(CultureInfo.InvariantCulture,
                    $"  {{ \"name\": \"Tile{t}\", \"tag\": \"Finish\", \"transform\": {{ \"pos\": [{t % 10}, 0, {t / 10}], \"rot\": [0, 90, 0] }}, \"components\": [ {{ \"type\": \"SceneEventHolder\", \"Label\": \"tile\", \"Weight\": {t}.5 }} ] }}");
                // JSON allows no trailing comma, so the last tile, and likewise the last field,
                // ends without one.
                sb.Append(t < 98 ? ",\n" : "\n");
            }
            sb.Append(f < fields - 1 ? "] },\n" : "] }\n");
        }
        return sb.Append("] }\n").ToString();
    }
}
