/*
 * Puts each listed vehicle through VehicleTrials and prints its handling figures as a table row.
 * The results are simulated quantities, not measures of this machine's speed.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>How each shipped vehicle handles with its own preset, on the simulated clock (not a timing).</summary>
public static class DrivingBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string content = AutoplayBench.FindContent();
        output.WriteLine("# driving (simulated, shipped presets)");
        output.WriteLine("vehicle            top km/h  working km/h  steer back @10 km/h  steer back @speed  turn on after tap  turning circle m");
        foreach (string vehicle in VehicleTrials.Vehicles)
        {
            using HeadlessHost host = LevelRunner.CreateHost(content);
            VehicleTrial t = VehicleTrials.Run(host, vehicle);
            // Column widths follow the header line above; change both together.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Vehicle,-18} {t.TopSpeed,8:F1}  {t.WorkingTopSpeed,12:F1}  {t.SteerBackSlow,17:F2} s  {t.SteerBackFast,15:F2} s  {t.TurnOnAfterTap,14:F1} deg  {t.TurningCircle,14:F1}"));
        }
    }
}
