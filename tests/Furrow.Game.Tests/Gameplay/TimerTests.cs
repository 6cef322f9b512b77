/*
 * Checks the level countdown from its text format up to the failure it causes. The fixture builds
 * levels with a chosen time, and the tests then run simulated seconds in 0.05 steps and compare
 * the timer's state with the HUD text. Several checks sit just either side of a threshold, so
 * changing a run length or a start time changes what they prove.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class TimerTests
{
    /// <summary>
    /// Seconds are cut off, not rounded: 59.5 gives 00:59. Minutes never roll over into hours, so
    /// 7200 / 60 reads 120:00, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(59.5f, "00:59")]
    [InlineData(7200f, "120:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.3f, "00:00")]
    public void Remaining_time_reads_as_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GameTime.Format(seconds));

    [Fact]
    public void The_clock_shows_the_formatted_time_over_a_countdown_a_raised_time_and_past_two_hours()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 65f)));
        f.Start();
        // The values cross a minute boundary, go below zero, jump upwards and return to the first
        // one, so a text left over from an earlier value would be caught.
        foreach (float t in new[] { 65f, 60.01f, 59.99f, 0.5f, -1f, 130.2f, 119.999f, 7300.5f, 65f })
        {
            f.Timer.ShowTime(t);
            Assert.Equal(GameTime.Format(t), f.Ui.TimeTxt!.Content);
        }
    }

    [Fact]
    public void Countdown_warns_once_below_thirty_seconds_and_fails_at_zero()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 31f)));
        f.Start();
        // 31 - 0.9 leaves 30.1, still above the threshold; the next 0.3 brings it to 29.8, shown
        // as 00:29.
        f.Host.RunSeconds(0.9, 0.05);
        Assert.False(f.Timer.WarningStarted);
        f.Host.RunSeconds(0.3, 0.05);
        Assert.True(f.Timer.WarningStarted);
        Assert.True(f.Warning.Enabled);
        Assert.Equal("00:29", f.Ui.TimeTxt!.Content);

        f.Warning.Enabled = false;
        f.Timer.GameTimeOn(120f, true);
        // 120 - 95 leaves 25, below thirty again, yet the warning cleared above stays off.
        f.Host.RunSeconds(95, 0.05);
        Assert.False(f.Warning.Enabled); // the warning plays at most once

        f.Host.RunSeconds(26, 0.05);
        Assert.False(f.Timer.StartTime);
        // The clock stops at zero but the failure follows with a delay, so the test runs on before
        // looking for it.
        f.Host.RunSeconds(2.1, 0.05);
        Assert.True(f.Ui.IsFailed);
        Assert.Equal("Time is up", f.Ui.FailReason);
    }

    [Fact]
    public void A_paused_game_takes_no_time_and_a_zero_level_time_fails_at_once()
    {
        using (var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 100f))))
        {
            f.Start();
            f.Host.RunSeconds(1, 0.05);
            string shown = f.Ui.TimeTxt!.Content;
            Time.TimeScale = 0f;
            f.Host.RunSeconds(5, 0.05);
            Assert.Equal(shown, f.Ui.TimeTxt.Content);
        }
        using (var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 0f))))
        {
            f.Start();
            // No frame is run after Start: a zero time has to stop the timer and raise the warning
            // during the start itself.
            Assert.False(f.Timer.StartTime);
            Assert.True(f.Timer.WarningStarted);
        }
    }

    [Fact]
    public void Closing_the_objective_restarts_a_stopped_timer_but_not_a_running_one()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(time: 60f)));
        f.Start();
        f.Host.RunSeconds(10, 0.05);
        f.Gm.ObjectiveClose();
        // The timer is still running, so closing the objective leaves about 60 - 10 = 50 seconds.
        // Once it is stopped below, closing loads the level's full 60, not the 5 just set.
        Assert.InRange(f.Timer.MaxMissionTime, 49.8f, 50.1f);
        f.Timer.GameTimeOn(5f, false);
        f.Gm.ObjectiveClose();
        Assert.Equal(60f, f.Timer.MaxMissionTime);
        Assert.True(f.Timer.StartTime);
    }
}
