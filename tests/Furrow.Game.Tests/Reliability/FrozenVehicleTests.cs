using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Reliability;

[Collection("Engine statics")]
public sealed class FrozenVehicleTests
{
    [Fact]
    public void The_shipped_tractor_posing_a_wheel_onto_itself_stays_finite_and_the_game_goes_on()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        SceneLoadOperation op = host.LoadScene("ProvingGround");
        Assert.True(host.RunUntil(() => op.IsDone, 30));
        VehicleController tractor = EngineObject.FindObjectOfType<VehicleController>()!;
        host.RunSeconds(1);
        // What content may no longer say (the check refuses it), game code can still do.
        tractor.Wheels[0].Visual = tractor.Transform;
        tractor.InputOverride = _ => (1f, 0f, 1f, false);

        // Once, the solver threw out of the fixed step here and the game stopped.
        host.RunSeconds(20);

        // Either the pose stays finite, or the body is frozen and said so once; never a crash.
        int told = Log.Entries.Count(e => e.Message.StartsWith("physics: the body of 'Tractor' is frozen", StringComparison.Ordinal));
        Assert.Equal(tractor.Body!.IsFrozen ? 1 : 0, told);
        Assert.True(float.IsFinite(tractor.Transform.Position.Y));
        host.RunSeconds(1); // the game goes on
    }
}
