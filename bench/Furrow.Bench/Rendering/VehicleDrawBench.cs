using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Rendering;

/// <summary>
/// Draws per vehicle in traditional level 1 after half a minute on the autopilot (wheels turned,
/// implement raised and lowered): renderers below the vehicle (one draw each without merging)
/// against merged meshes plus the parts that move on their own.
/// </summary>
public static class VehicleDrawBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# vehicle draws (traditional level 1, 30 s of autopilot)");
        using HeadlessHost host = LevelRunner.CreateHost(Gameplay.AutoplayBench.FindContent());
        var pilot = new Autopilot();
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        for (int i = 0; i < 1800; i++)
        {
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
            RenderWorld.BuildFrame();
        }
        foreach (MergedParts g in StaticBatcher.Groups)
        {
            MeshRenderer[] all = g.GetComponentsInChildren<MeshRenderer>();
            int loose = all.Count(r => r.IsDynamic);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.GameObject.Name,-16} renderers {all.Length,4}  merged draws {g.MergedDrawCount,3} (of {g.MemberCount,4} parts)  on their own {loose,3}  total draws {g.MergedDrawCount + loose,4}  pieces {g.PieceCount,3}  remakes {g.Rebuilds}"));
        }
    }
}
