/*
 * Chooses benchmarks by the first argument and runs them one after another in this process,
 * writing to standard output. The blocks are independent tests rather than a switch, so one name
 * can start several benchmarks and `all` falls through most of them. The exit code is 0 after a
 * run and 2 for a name that matches nothing.
 */
using Furrow.Bench.Core;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>
/// Benchmarks: `dotnet run --project bench/Furrow.Bench -c Release [-- core|audio|render|physics|gameplay|minimap|autoplay|traffic|driving|alloc|memory|startup|culling|vehicles|world|prefs|all]`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Later arguments are ignored, and the comparisons below are case-sensitive: `Render` is
        // unknown.
        string which = args.Length > 0 ? args[0] : "all";
        // Set before any benchmark starts, so that log lines do not mix with the figures.
        Log.EchoToConsole = false;
        // The two probes return at once; neither `all` nor the list of choices below includes
        // them.
        if (which == "trafficprobe")
        {
            Furrow.Bench.Traffic.TrafficProbe.Run(Console.Out);
            return 0;
        }
        if (which == "probe")
        {
            AllocProbe.Run();
            return 0;
        }
        bool all = which == "all";
        // Each block must set this after its run; one that did not would, when chosen by name,
        // print its figures and then end as unknown with code 2.
        bool any = false;
        if (all || which == "core")
        {
            CoreBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "prefs")
        {
            PrefsBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "audio")
        {
            AudioBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "render")
        {
            Furrow.Bench.Rendering.RenderBench.Run(Console.Out);
            any = true;
        }
        // `render` covers this block and the next two besides its own, while `culling`, `vehicles`
        // and `world` each run one alone.
        if (all || which == "render" || which == "culling")
        {
            Furrow.Bench.Rendering.CullingBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "render" || which == "vehicles")
        {
            Furrow.Bench.Rendering.VehicleDrawBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "render" || which == "world")
        {
            Furrow.Bench.Rendering.WorldCostBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "physics")
        {
            Furrow.Bench.Physics.PhysicsBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "gameplay")
        {
            Furrow.Bench.Gameplay.GameplayBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "minimap")
        {
            Furrow.Bench.Gameplay.MinimapBench.Run(Console.Out);
            any = true;
        }
        // No test of `all` here, nor for `startup` and `memory`: these three run only when named.
        if (which == "driving")
        {
            Furrow.Bench.Gameplay.DrivingBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "autoplay")
        {
            Furrow.Bench.Gameplay.AutoplayBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "traffic")
        {
            Furrow.Bench.Traffic.TrafficBench.Run(Console.Out);
            any = true;
        }
        // Starts the built game as separate processes; if there is no build, it prints a hint and
        // the exit code is still 0.
        if (which == "startup")
        {
            Furrow.Bench.Gameplay.StartupBench.Run(Console.Out);
            any = true;
        }
        if (which == "memory")
        {
            Furrow.Bench.Gameplay.MemoryBench.Run(Console.Out);
            any = true;
        }
        if (all || which == "alloc")
        {
            Furrow.Bench.Gameplay.PlayAllocBench.Run(Console.Out);
            any = true;
        }
        if (!any)
        {
            // Goes to standard error, so redirected results stay free of it. The names are written
            // by hand and must be kept in step with the conditions above.
            Console.Error.WriteLine($"unknown benchmark '{which}'; choose: core, audio, render, physics, gameplay, minimap, autoplay, traffic, driving, alloc, memory, startup, culling, vehicles, world, prefs, all");
            return 2;
        }
        return 0;
    }
}
