using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Levels;

[Collection("Engine statics")]
public sealed class LevelPlayTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    [Fact]
    public void Traditional_level_one_plough_the_field()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        var pilot = new Autopilot(game.Host);
        Transform tractor = gm.Tractor!.Transform;
        General_ObjectPicker picker = tractor.GetComponentInChildren<General_ObjectPicker>()!;
        GamePlay_UiManager ui = GamePlay_UiManager.instance!;
        pilot.Idle(1.0);
        Assert.True(pilot.Reverse(() => picker.picked_Object is not null, 10), "the plough was never hitched");
        pilot.Idle(1.2);
        Assert.True(pilot.Drive(tractor, [P(17, 10), P(17, 48), P(13, 55), P(20, 61), P(27, 55), P(23, 48), P(23, 12)], 14f, 150, stopWhen: () => ui.IsCompleted),
            $"stuck at {tractor.Position}");
        Assert.True(pilot.Run(() => ui.LevelCompletedPanel!.ActiveSelf, 10));
        Assert.True(pilot.Elapsed < gm.Levels[0].LevelTime, $"took {pilot.Elapsed:F0} s");
        Assert.Equal(500, PrefKeys.GetCoins());
        Assert.Equal(1, Prefs.GetInt("UnlockLevel0", 0));
    }
}
