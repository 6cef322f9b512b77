/*
 * Loses the first career level in two ways, by running out of time and by putting the truck in the
 * pond, and compares the text on the failure panel with the expected reason. The four seconds
 * after the cause let the failure register and the panel open before it is read.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped failure panel says why the level was lost.</summary>
[Collection("Engine statics")]
public sealed class FailureReasonTests
{
    [Theory]
    [InlineData("time", "Time is up")]
    [InlineData("pond", "You touched the pond")]
    public void The_failure_panel_gives_the_reason(string how, string reason)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.CareerMode, 0);
        game.Host.RunSeconds(1);
        if (how == "time")
            gm.TimeRef!.MaxMissionTime = 0.2f;
        else
            GamePlayManager.PlaceByHeading(gm.Truck_Trolly!.Transform, GameObject.Find("CareerLevels")!.Transform.Find("Level1/Pond")!);
        game.Host.RunSeconds(4);
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        Assert.True(ui.IsFailed);
        Text said = ui.LevelFailPanel!.Transform.Find("Card/Reason")!.GetComponent<Text>()!;
        Assert.Equal(reason, said.Content);
        Assert.True(said.GameObject.ActiveInHierarchy);
    }
}
