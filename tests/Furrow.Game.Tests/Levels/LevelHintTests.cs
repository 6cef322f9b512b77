/*
 * Starts each authored level and checks that its objectives carry a hint and that the "?" box
 * shows the current one, with control names filled in. The second test sets a task hint by hand
 * and moves the objective on, to show that the old text is not carried over.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The "?" box of every authored level opens on what to do next, never on an empty box.</summary>
[Collection("Engine statics")]
public sealed class LevelHintTests
{
    public static TheoryData<ModeType, int> AuthoredLevels() => LevelPlayTests.AuthoredLevels();

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void Every_objective_carries_its_hint_and_the_box_opens_on_it(ModeType mode, int index)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(mode, index);
        game.Host.RunSeconds(1);
        Assert.True(gm.TryLevel(out LevelData level));
        foreach (ObjectiveLevel o in level.Objectives)
        {
            Assert.False(string.IsNullOrWhiteSpace(o.Hint), $"an objective of {Autopilot.ModeName(mode)} {index + 1} has no hint");
            // A hint that merely repeats the objective's message would tell a stuck player nothing
            // new.
            Assert.NotEqual(o.MsgToShow, o.Hint);
        }
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.False(ui.HintVisible);
        ui.hint_Toggle();
        // The panel is read one frame after the toggle, here and after closing.
        game.Host.Step(LevelRunner.Frame);
        Assert.True(ui.HintBG!.ActiveSelf);
        Assert.Equal(ControlText.Expand(level.Objectives[gm.currentObjective].Hint, pad: false), ui.hint_Text!.Content);
        // An opening marker left in the text would mean a control name was not expanded.
        Assert.DoesNotContain(ControlText.Open, ui.hint_Text.Content, StringComparison.Ordinal);
        ui.hint_Toggle();
        game.Host.Step(LevelRunner.Frame);
        Assert.False(ui.HintBG.ActiveSelf);
    }

    [Fact]
    public void A_later_task_of_an_objective_brings_its_own_hint_and_the_next_objective_its_own()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        game.Host.RunSeconds(1);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        ui.Set_HintText("Park in the shed.");
        ui.hint_Toggle();
        game.Host.Step(LevelRunner.Frame);
        Assert.Equal("Park in the shed.", ui.hint_Text!.Content);
        ui.hint_Toggle();
        // The objective moves on: the task hint was about the one before.
        gm.TotalObjectives = 2;
        gm.currentObjective = 1;
        Assert.NotEqual("Park in the shed.", ui.CurrentHint());
    }
}
