/*
 * Measures the shipped machines from outside: the handling figures come from VehicleTrials, the
 * speedometer texts are compared with the tractor's own values, and loudness is worked out from
 * rendered sound. The HUD and sound tests start a level, close the objective and let two seconds
 * pass before they read anything. Level is the shared meter for the sound test, which mutes one
 * source at a time so that engine and music can be compared apart.
 */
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
        // Work has to cost at least 30 percent of the speed: a machine that tops out at 30 must
        // stay under 21 when working.
        Assert.True(t.WorkingTopSpeed < t.TopSpeed * 0.7f, $"working it is hardly slower: {all}");
        // Let go, the wheels are straight within a fraction of a second, and sooner at speed.
        Assert.True(t.SteerBackSlow < 0.25f, all);
        Assert.True(t.SteerBackFast < t.SteerBackSlow, all);
        Assert.True(t.TurnOnAfterTap < 10f, all);
        // The fields are 22 to 28 m across: a turn at the headland fits inside one.
        Assert.True(t.TurningCircle < 15f, all);
    }

    [Fact]
    public void The_driving_hud_shows_the_speed_and_the_gear()
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(ModeType.TunnelConstruction, 0);
        gm.ObjectiveClose();
        VehicleController tractor = gm.Tractor!;
        Text speed = GameObject.Find("Drive_Canvas")!.Transform.Find("Speedometer/Speed")!.GameObject.GetComponent<Text>()!;
        Text gear = GameObject.Find("Drive_Canvas/Speedometer/Gear")!.GetComponent<Text>()!;
        game.Host.RunSeconds(2);
        Assert.Equal("0 km/h", speed.Content);
        // The first value of the override drives forward and the second brakes, then reverses once
        // the tractor has stopped.
        tractor.InputOverride = _ => (1f, 0f, 0f, false);
        game.Host.RunSeconds(4);
        // ForwardSpeed times 3.6 turns metres per second into km/h, so 5 gives "18 km/h". The
        // absolute value keeps the sign off the display.
        Assert.Equal($"{MathF.Round(MathF.Abs(tractor.ForwardSpeed) * 3.6f):0} km/h", speed.Content);
        Assert.True(tractor.Speed > 10f);
        Assert.Equal(tractor.Gear.ToString(System.Globalization.CultureInfo.InvariantCulture), gear.Content);
        tractor.InputOverride = _ => (0f, 1f, 0f, false);
        // Eight seconds cover both slowing down from forward speed and engaging reverse.
        game.Host.RunSeconds(8);
        Assert.Equal("R", gear.Content);
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, "Tractor")]
    [InlineData(ModeType.TunnelConstruction, 1, "Harvestor")]
    [InlineData(ModeType.CareerMode, 0, "Truck_Trolly/Truck")]
    public void At_the_default_volumes_the_engine_idling_is_heard_over_the_music(ModeType mode, int level, string vehicle)
    {
        using var game = new ShippedGame();
        GamePlayManager gm = game.Start(mode, level);
        gm.ObjectiveClose();
        game.Host.RunSeconds(2);
        AudioSource music = SoundManager.instance!.Bg_AudioSource!;
        AudioSource engine = GameObject.Find(vehicle)!.Transform.Find("All Audio Sources/Engine")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying && engine.IsPlaying);
        // Both volumes are kept before muting, so the engine can be measured at its default level
        // after the music was measured alone.
        float musicVolume = music.Volume, engineVolume = engine.Volume;
        engine.Volume = 0f;
        double musicDb = Level(game);
        (engine.Volume, music.Volume) = (engineVolume, 0f);
        double engineDb = Level(game);
        Assert.True(engineDb > musicDb, $"the engine at {engineDb:F1} dB is under the music at {musicDb:F1} dB");
        // 12 dB is about four times the amplitude, which caps how far the engine may stand out.
        Assert.True(engineDb < musicDb + 12, $"the engine at {engineDb:F1} dB drowns the music at {musicDb:F1} dB");
    }

    /// <summary>RMS level in dB of four seconds of the mix as heard at the camera.</summary>
    private static double Level(ShippedGame game)
    {
        // A step and a sync come before rendering, so that the volumes just changed are the ones
        // the mixer uses.
        game.Host.Step();
        AudioSystem.Sync();
        // Two channels times four seconds of samples.
        var buffer = new float[Mixer.SampleRate * 2 * 4];
        AudioSystem.Mixer.Render(buffer);
        double sum = 0;
        foreach (float f in buffer)
            sum += f * f;
        // Ten times the log of the mean square equals twenty times the log of the RMS: a mean
        // square of 0.01 gives -20 dB.
        return 10 * Math.Log10(sum / buffer.Length);
    }
}
