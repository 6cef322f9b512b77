using System.Numerics;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>What the map costs a frame of level one at 1280x720: the map's share of a frame, a route search, the map camera's draw list.</summary>
public static class MinimapBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# minimap (level 1, 1280x720, map redrawn every 0.1 s)");
        using var host = new HeadlessHost(FindContent(), null, 12345, new GameModule());
        Screen.SetSize(1280, 720);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        host.RunSeconds(5);
        GameObject map = GameObject.Find("Minimap")!;
        GamePlayManager gm = GamePlayManager.instance!;
        RouteDisplay route = gm.MapRoutes!;
        MinimapRenderer renderer = gm.PlayerOnMap!;

        void Frame()
        {
            host.Step(1.0 / 60.0);
            RenderWorld.BuildFrame();
        }
        // Settle the draw lists' capacities: the map camera's view swaps places with the others as it holds and redraws.
        for (int i = 0; i < 120; i++)
            Frame();
        BenchReport.Measure(output, "frame + draw list, map on", 600, Frame, "us");
        BenchReport.Measure(output, "frame alone, map on", 600, () => host.Step(1.0 / 60.0), "us");
        map.SetActive(false);
        for (int i = 0; i < 120; i++)
            Frame();
        BenchReport.Measure(output, "frame + draw list, map off", 600, Frame, "us");
        BenchReport.Measure(output, "frame alone, map off", 600, () => host.Step(1.0 / 60.0), "us");
        map.SetActive(true);
        host.RunSeconds(1);

        // The longest way on the farm: from the yard to the market gate, round two corners.
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(42f, 0f, 95f);
        Transform? before = route.DestinationPoint;
        route.DestinationPoint = far.Transform;
        BenchReport.Measure(output, "route search, yard to market (one recalculation)", 2000, route.Recalculate, "us");
        route.DestinationPoint = before;
        MiniMap mini = MiniMap.Inst!;
        LineRenderer path = mini.path!;
        BenchReport.Measure(output, "path line rewrite (one frame)", 2000, () =>
        {
            for (int i = 0; i < route.RoutePositions.Count; i++)
                path.SetPosition(i, route.RoutePositions[i]);
        }, "us");

        Camera view = renderer.View!;
        renderer.RefreshInterval = 0f;
        host.Step(1.0 / 60.0);
        BenchReport.Measure(output, "draw list with the map camera drawing", 600, () => RenderWorld.BuildFrame(), "us");
        renderer.RefreshInterval = 1000f;
        host.Step(1.0 / 60.0);
        BenchReport.Measure(output, "draw list with the map camera held", 600, () => RenderWorld.BuildFrame(), "us");
        _ = view;
    }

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
