using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Traditional level 1 of the shipped scene handed to another of the controllables, with a guide of
/// the test's own: how the autopilot plays a vehicle that no authored level uses yet.
/// </summary>
internal sealed class HandedLevel : IDisposable
{
    private readonly ShippedGame _game = new();

    public HandedLevel(VehicleType vehicle, Vector3 start, float heading, params GuideStep[] steps)
    {
        Gm = _game.Start(ModeType.TunnelConstruction, 0);
        Gm.Tractor!.GameObject.SetActive(false);
        Gm.VehiclesCamera!.GameObject.SetActive(false);
        var point = new GameObject("HandedStart");
        point.Transform.Position = start;
        point.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        Gm.Levels[0].Objectives[0].Vehicle = vehicle;
        Gm.Levels[0].Objectives[0].InialPoint = point.Transform;
        Gm.SetLevels();
        Guide = GameObject.Find("LevelsParent")!.Transform.Find("Level1/Guide")!.GetComponent<LevelGuide>()!;
        Guide.Steps = steps;
        Pilot.StepFinished += (_, index, _) => Finished.Add((index, Time.Elapsed));
    }

    public GamePlayManager Gm { get; }

    public LevelGuide Guide { get; }

    public Autopilot Pilot { get; } = new();

    /// <summary>Each step that finished, with the game time it finished at.</summary>
    public List<(int Step, float At)> Finished { get; } = [];

    public HeadlessHost Host => _game.Host;

    /// <summary>Plays until the step has finished, the autopilot failed, or the seconds ran out.</summary>
    public void PlayUntilDone(int step, double seconds, Action? eachFrame = null)
    {
        for (double t = 0; t < seconds && Pilot.Status != AutopilotStatus.Failed && !Finished.Exists(f => f.Step == step); t += LevelRunner.Frame)
        {
            Pilot.BeforeFrame();
            Host.Step(LevelRunner.Frame);
            eachFrame?.Invoke();
        }
    }

    public string Story => $"{Pilot.Status} {Pilot.Reason}\n{string.Join("\n", Pilot.Trace.TakeLast(70))}";

    public void Dispose() => _game.Dispose();
}
