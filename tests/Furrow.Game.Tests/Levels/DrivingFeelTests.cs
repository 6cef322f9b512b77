using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>How the shipped tractor and harvesters handle with their own presets, on the simulated clock.</summary>
[Collection("Engine statics")]
public sealed class DrivingFeelTests
{
    [Theory]
    [InlineData("Tractor")]
    [InlineData("Harvestor")]
    [InlineData("Cotton_Harvestor")]
    public void Field_machines_have_believable_speeds_quick_steering_and_turns_that_fit_the_fields(string vehicle)
    {
        using var game = new ShippedGame();
        VehicleTrial t = VehicleTrials.Run(game.Host, vehicle);
        string all = t.ToString();
        Assert.InRange(t.TopSpeed, 25f, 40f);
        Assert.True(t.WorkingTopSpeed < t.TopSpeed * 0.7f, $"working it is hardly slower: {all}");
        // Let go, the wheels are straight within a fraction of a second, and sooner at speed.
        Assert.True(t.SteerBackSlow < 0.25f, all);
        Assert.True(t.SteerBackFast < t.SteerBackSlow, all);
        Assert.True(t.TurnOnAfterTap < 10f, all);
        // The fields are 22 to 28 m across: a turn at the headland fits inside one.
        Assert.True(t.TurningCircle < 15f, all);
    }
}
