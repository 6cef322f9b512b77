/*
 * Runs level 1 in one headless host and measures navigation first, then whole frames without and
 * with extra traffic. The measurements share that live level, so their order matters: Populate
 * adds cars and people that are not removed here, and the plain frame cost has to be taken before
 * it. The path queries likewise share one NavPath, which holds the latest result.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Traffic;

/// <summary>
/// Navigation on the shipped farm (building the grid, a query across it), and what thirty traffic cars
/// and forty people cost a headless frame of level 1.
/// </summary>
public static class TrafficBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# traffic");
        using HeadlessHost host = LevelRunner.CreateHost(FindContent());
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        // Two seconds of play keep the level's first frames out of the measurements.
        host.RunSeconds(2);

        BenchReport.Measure(output, "navigation: build the gameplay scene's grid", 10, Navigation.Rebuild);
        // Read after the rebuilds, so that the size and search count printed belong to the grid
        // the queries use.
        NavGrid grid = Navigation.Grid;
        output.WriteLine(FormattableString.Invariant($"{"  grid",-52} {grid.Width} x {grid.Depth} cells of {grid.CellSize:0.##} m, {grid.WalkableCells} walkable"));
        var path = new NavPath();
        BenchReport.Measure(output, "navigation: corner to corner across the farm", 200,
            () => Navigation.CalculatePath(new Vector3(-290f, 0f, -290f), new Vector3(290f, 0f, 290f), Navigation.AllAreas, path), "us");
        // Must come before the next query, which would replace both the search count and the path.
        output.WriteLine(FormattableString.Invariant($"{"  cells searched, corners",-52} {grid.LastSearched}, {path.Corners.Length} ({path.Status})"));
        BenchReport.Measure(output, "navigation: through the yard, round barn and store", 200,
            () => Navigation.CalculatePath(new Vector3(-60f, 0f, -40f), new Vector3(-22f, 0f, -10f), Navigation.AllAreas, path), "us");
        BenchReport.Measure(output, "navigation: into the walled barn (partial)", 200,
            () => Navigation.CalculatePath(new Vector3(200f, 0f, 200f), new Vector3(-38f, 0f, -22f), Navigation.AllAreas, path), "us");

        const int frames = 600;
        // 600 steps of 1/60 s are ten seconds of play; no draw list is built here.
        BenchReport.Measure(output, "level 1 frame, the level's own traffic", frames, () => host.Step(1.0 / 60.0), "us");
        int before = TrafficDriver.ActiveCount;
        Populate(30, 40);
        // Lets the newcomers run for a while first, so the frames right after spawning are not
        // timed. The level's own traffic goes on meanwhile, so the printed counts need not differ
        // by exactly 30.
        host.RunSeconds(2);
        output.WriteLine(FormattableString.Invariant($"{"  traffic cars",-52} {before} -> {TrafficDriver.ActiveCount}"));
        BenchReport.Measure(output, "level 1 frame, +30 cars +40 people", frames, () => host.Step(1.0 / 60.0), "us");
    }

    /// <summary>Cars on the network's nodes in turn, people round the yard and the field edges.</summary>
    private static void Populate(int cars, int people)
    {
        // The names must match the level's scene; the `!` marks check nothing, and a missing
        // object ends in a NullReferenceException.
        TraficManagementSystem spawner = GameObject.Find("LevelsParent")!.Transform.Find("Level1/Life")!.GetComponent<TraficManagementSystem>()!;
        var nodes = new List<AINode>();
        foreach (AINode n in GameObject.Find("TrafficNetwork")!.GetComponentsInChildren<AINode>())
        {
            // Leaves out junctions and dead ends, so each car starts on a node with a next one to
            // head for.
            if (n is not AIJunction && n.nextNode is not null)
                nodes.Add(n);
        }
        // One Transform serves all spawns, so it has to be moved before each call.
        var spot = new GameObject("BenchSpawn");
        for (int i = 0; i < cars; i++)
        {
            // Steps of 7 spread the cars: with 20 nodes they take 0, 7, 14, then 1. An empty list
            // would throw on the modulo.
            AINode n = nodes[(i * 7) % nodes.Count];
            spot.Transform.SetPositionAndRotation(n.Transform.Position, n.Transform.Rotation);
            spawner.Genrate_Trafic_Cars(spot.Transform);
        }
        for (int i = 0; i < people; i++)
        {
            // About 35 degrees per person, on rings of radius 6, 10, 14, 18 and 22 round (-30,
            // -12), so neighbours in the sequence stand apart.
            float a = i * 0.61f;
            spot.Transform.SetPositionAndRotation(new Vector3(-30f + (MathF.Cos(a) * (6f + (i % 5 * 4f))), 0f, -12f + (MathF.Sin(a) * (6f + (i % 5 * 4f)))),
                Quaternion.CreateFromAxisAngle(Rotations.WorldUp, a));
            // Of 40 people, 10 talk, 10 are walking workers and 20 come from GenrateNPC.
            if (i % 4 == 3)
                spawner.Genrate_Talking_NPC(spot.Transform);
            else if (i % 4 == 2)
                spawner.Genrate_Walking_Workers(spot.Transform);
            else
                spawner.GenrateNPC(spot.Transform);
        }
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding Furrow.slnx; GetDirectoryName gives null
    /// above the root, which ends the search in the exception. The content folder itself is not
    /// checked.
    /// </summary>
    private static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
                return Path.Combine(dir, "content");
        }
        throw new DirectoryNotFoundException("cannot find the repository's content folder");
    }
}
