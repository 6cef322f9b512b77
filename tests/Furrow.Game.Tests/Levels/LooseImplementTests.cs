using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>Every loose implement of the game hitches when the shipped tractor backs onto it, as a player does it.</summary>
[Collection("Engine statics")]
public sealed class LooseImplementTests
{
    [Theory]
    [InlineData("gameplay/LoosePlough", "Plow", "Plow")]
    [InlineData("gameplay/LooseSeeder", "Seader", "Seader")]
    [InlineData("gameplay/LooseReaper", "Reaper", "Reaper")]
    [InlineData("gameplay/LooseDuster", "Duster", "Duster")]
    [InlineData("gameplay/LooseWaterSprayer", "Water Sprayer", "Water_Sprayer")]
    public void Backing_the_tractor_onto_the_loose_implement_hitches_its_model(string prefab, string tag, string model)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        // The first level's tractor stands just in front of its plough: put the implement there instead.
        Transform plough = gm.LevelsParent!.Transform.Find("Level1/Plough")!;
        Vector3 spot = plough.Position;
        plough.Position += new Vector3(40f, 0f, 0f);
        GameObject loose = EngineObject.Instantiate(PrefabLibrary.LoadOrThrow(prefab));
        loose.Transform.Position = spot;
        Assert.Equal(tag, loose.Tag);
        LevelGuide guide = gm.LevelsParent.Transform.GetChild(0).GetComponentInChildren<LevelGuide>(includeInactive: true)!;
        guide.Steps = [
            new GuideStep { Action = GuideAction.Wait, Seconds = 1f },
            new GuideStep { Action = GuideAction.Hitch, Target = loose, Seconds = 10f },
        ];

        var pilot = new Autopilot();
        bool hitched = false;
        pilot.StepFinished += (_, _, step) => hitched |= step.Action == GuideAction.Hitch;
        for (int frame = 0; frame < 60 * 15 && !hitched && pilot.Status != AutopilotStatus.Failed; frame++)
        {
            pilot.BeforeFrame();
            game.Host.Step(LevelRunner.Frame);
        }
        Assert.True(hitched, $"{pilot.Reason}\n{string.Join("\n", pilot.Trace.TakeLast(12))}");

        General_ObjectPicker picker = gm.Tractor!.GetComponentInChildren<General_ObjectPicker>()!;
        Assert.Same(loose, picker.picked_Object);
        Assert.False(loose.ActiveSelf);
        Assert.Same(gm.Tractor.Transform, loose.Transform.Parent);
        // Only the matching built-in model is on, and the tractor is free to drive again.
        Transform implements = gm.Tractor.Transform.Find("Implements")!;
        foreach (Transform m in implements.Children)
            Assert.Equal(m.Name == model, m.GameObject.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.None, gm.Tractor.GetComponent<Rigidbody>()!.Constraints);
    }
}
