/*
 * Runs a level's countdown in a headless game and checks what TimeWarnings and WeatherFeel make of
 * the time left. Each test sets the level's length through the fixture's table, wires the
 * component to f.Timer while its object is inactive, and starts the game afterwards. Host seconds
 * then translate directly into time left, so the run lengths are chosen to land just before or
 * after a mark. Time.TimeScale is static, so a test that pauses must set it back.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

/// <summary>What a level that races the clock shows as its time runs down: warning lines and a storm.</summary>
[Collection("Engine statics")]
public sealed class CountdownFeelTests
{
    /// <summary>
    /// The order of the lines matters: LastShown is compared with an index into this list.
    /// </summary>
    private static TimeWarnings Warnings(GameFixture f, params (float Seconds, string Message)[] lines)
    {
        GameObject go = GameFixture.Dormant("Warnings");
        TimeWarnings w = go.AddComponent<TimeWarnings>();
        w.Timer = f.Timer;
        w.Label = GameFixture.Child(go, "Banner", true).AddComponent<Text>();
        w.ShowFor = 5f;
        w.Warnings = [.. lines.Select(l => new TimeWarning { Seconds = l.Seconds, Message = l.Message })];
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// From 100 s the marks at 60 and 30 fall after 40 s and 70 s of play.
    /// </summary>
    [Fact]
    public void Each_warning_shows_once_when_the_countdown_reaches_it_and_goes_after_its_seconds()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 100f)));
        TimeWarnings w = Warnings(f, (60f, "A minute left"), (30f, "Half a minute"));
        f.Start();
        Assert.False(w.Showing);

        // Leaves 60.5 s on the clock, just above the first mark; the next second takes it to 59.5.
        f.Host.RunSeconds(39.5, 0.05);
        Assert.False(w.Showing);
        f.Host.RunSeconds(1, 0.05);
        Assert.True(w.Showing);
        Assert.Equal("A minute left", w.Label!.Content);

        // Up for its five seconds of play; a pause holds it on screen.
        Time.TimeScale = 0f;
        // Ten host seconds pass but no play time, so neither the countdown nor the line's five
        // seconds advance.
        f.Host.RunSeconds(10, 0.05);
        Assert.True(w.Showing);
        Time.TimeScale = 1f;
        f.Host.RunSeconds(5, 0.05);
        Assert.False(w.Showing);

        // 70.5 s played leaves 29.5, just under the second mark.
        f.Host.RunSeconds(25, 0.05);
        Assert.True(w.Showing);
        Assert.Equal("Half a minute", w.Label.Content);
        Assert.Equal(1, w.LastShown);

        // A countdown set back above a mark does not bring its line back.
        f.Timer.GameTimeOn(65f, true);
        // The clock falls from 65 to 55 and crosses 60 again, while the second line's five seconds
        // also run out.
        f.Host.RunSeconds(10, 0.05);
        Assert.False(w.Showing);
    }

    /// <summary>
    /// At 25 s left the marks at 60 and 30 are both behind and 10 is still ahead, so the line at
    /// index 1 is the one to show.
    /// </summary>
    [Fact]
    public void A_countdown_that_starts_below_several_marks_shows_only_the_latest()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 25f)));
        TimeWarnings w = Warnings(f, (60f, "A minute left"), (30f, "Half a minute"), (10f, "Ten seconds"));
        f.Start();
        f.Host.RunSeconds(0.1, 0.05);
        Assert.True(w.Showing);
        Assert.Equal("Half a minute", w.Label!.Content);
        Assert.Equal(1, w.LastShown);
    }

    [Fact]
    public void No_warning_before_the_countdown_runs_or_once_the_level_is_won()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 30f)));
        TimeWarnings w = Warnings(f, (35f, "Hurry"), (20f, "Hurry more"));
        // A timer that has not started reads zero: that is no mark reached.
        f.Host.RunSeconds(1, 0.05);
        Assert.False(w.Showing);

        // The clock starts at 30, already under the mark at 35, so the first line is due at once.
        f.Start();
        f.Host.RunSeconds(0.1, 0.05);
        Assert.True(w.Showing);
        f.Ui.LevelCompleted();
        f.Host.RunSeconds(0.1, 0.05);
        Assert.False(w.Showing);
        // Twenty more seconds would take a running clock past the mark at 20; LastShown staying 0
        // proves that the second line was not used.
        f.Host.RunSeconds(20, 0.05);
        Assert.False(w.Showing);
        Assert.Equal(0, w.LastShown);
    }

    /// <summary>
    /// The fraction is (150 - left) / (150 - 15), held between 0 and 1: at 82.5 that is 67.5 / 135
    /// = 0.5, and -3 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(82.5f, 0.5f)]
    [InlineData(15f, 1f)]
    [InlineData(-3f, 1f)]
    public void The_storm_closes_in_evenly_between_its_two_marks(float left, float storm) =>
        Assert.Equal(storm, WeatherFeel.Fraction(left, 150f, 15f), 4);

    /// <summary>
    /// With equal marks the span is zero and cannot be divided by, so the result switches from 0 to
    /// 1, with the mark itself counting as storm.
    /// </summary>
    [Theory]
    [InlineData(21f, 0f)]
    [InlineData(20f, 1f)]
    public void A_storm_whose_marks_meet_breaks_at_once(float left, float storm) =>
        Assert.Equal(storm, WeatherFeel.Fraction(left, 20f, 20f));

    /// <summary>
    /// Darkening runs from 80 s left to 20 and rain begins below 40, so the checks fall at 85, 50,
    /// 35 and 10 s left.
    /// </summary>
    [Fact]
    public void The_sky_starts_as_the_sun_left_it_darkens_with_the_clock_and_the_rain_comes_last()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 100f)));
        var sunObject = new GameObject("Sun");
        Light sun = sunObject.AddComponent<Light>();
        sun.SkyTopColor = new Color(0.2f, 0.5f, 0.9f);
        sun.Intensity = 1.1f;

        GameObject storm = GameFixture.Dormant("Storm");
        Light sky = storm.AddComponent<Light>();
        AudioSource rainSound = storm.AddComponent<AudioSource>();
        // Sound and drops start switched off, so finding them on later is the work of WeatherFeel.
        rainSound.Enabled = false;
        ParticleSystem drops = GameFixture.Child(storm, "Drops", true).AddComponent<ParticleSystem>();
        drops.PlayOnAwake = false;
        WeatherFeel feel = storm.AddComponent<WeatherFeel>();
        feel.Timer = f.Timer;
        feel.Sky = sky;
        feel.MatchLight = sun;
        feel.DarkenFrom = 80f;
        feel.StormAt = 20f;
        feel.RainBelow = 40f;
        feel.StormSkyTop = new Color(0.2f, 0.2f, 0.3f);
        feel.StormIntensity = 0.5f;
        feel.RainSound = rainSound;
        feel.Rain = [drops];
        storm.SetActive(true);
        // The sky has taken the sun's colour on activation, before the game starts or a step runs.
        Assert.Equal(sun.SkyTopColor, sky.SkyTopColor);

        f.Start();
        f.Host.RunSeconds(15, 0.05);
        Assert.Equal(0f, feel.Storm01);
        Assert.Equal(1.1f, sky.Intensity, 3);

        // Halfway between the marks: halfway between the looks, and still dry.
        f.Host.RunSeconds(35, 0.05);
        // At 50 s left the fraction is (80 - 50) / 60 = 0.5. Intensity is midway from 1.1 to 0.5,
        // at 0.8, and green midway from 0.5 to 0.2, at 0.35.
        Assert.InRange(feel.Storm01, 0.48f, 0.52f);
        Assert.InRange(sky.Intensity, 0.78f, 0.82f);
        Assert.InRange(sky.SkyTopColor.G, 0.33f, 0.37f);
        Assert.False(feel.Raining);
        Assert.False(drops.IsPlaying);
        Assert.False(rainSound.Enabled);

        f.Host.RunSeconds(15, 0.05);
        Assert.True(feel.Raining);
        Assert.True(drops.IsPlaying);
        Assert.True(rainSound.Enabled);

        f.Host.RunSeconds(25, 0.05);
        Assert.Equal(1f, feel.Storm01);
        Assert.Equal(1f, feel.Rain01);
        Assert.Equal(0.5f, sky.Intensity, 3);
        Assert.Equal(feel.StormSkyTop.G, sky.SkyTopColor.G, 4);
        Assert.Equal(feel.StormSkyTop.B, sky.SkyTopColor.B, 4);

        // The storm does not clear when the countdown is given more time.
        f.Timer.GameTimeOn(100f, true);
        f.Host.RunSeconds(1, 0.05);
        // With about 99 s left the fraction alone would be 0, so the storm level must hold its
        // highest value.
        Assert.Equal(1f, feel.Storm01);
    }
}
