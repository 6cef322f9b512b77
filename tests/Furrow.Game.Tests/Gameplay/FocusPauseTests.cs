/*
 * Checks what GameSettings.WindowFocused does to a running level. Losing focus pauses through the
 * HUD, while regaining it lifts only the mixer's silence, so play continues only after Resume. The
 * second test covers two cases without a pause: the setting switched off, and a level that has
 * already failed.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class FocusPauseTests
{
    [Fact]
    public void Leaving_the_window_pauses_through_the_hud_and_the_timer_stops()
    {
        using var f = new GameFixture(GameFixture.Table(15));
        f.Start();
        f.Host.RunSeconds(2.1, 0.05);
        GameSettings.WindowFocused(false);
        float left = f.Timer.MaxMissionTime;
        f.Host.RunSeconds(3, 0.05);
        Assert.True(f.Ui.PausePanel!.ActiveSelf);
        Assert.Equal((0f, 0f), (Time.TimeScale, AudioListener.Volume));
        // The countdown was read after focus was lost, so an exact match after 3 s of host time
        // shows that it stood still.
        Assert.Equal(left, f.Timer.MaxMissionTime);
        Assert.True(AudioSystem.Mixer.Silenced);

        // Coming back leaves the game paused for the player to resume.
        GameSettings.WindowFocused(true);
        f.Host.RunSeconds(1, 0.05);
        Assert.True(f.Ui.PausePanel.ActiveSelf);
        Assert.False(AudioSystem.Mixer.Silenced);
        f.Ui.Resume();
        f.Host.RunSeconds(1, 0.05);
        Assert.True(f.Timer.MaxMissionTime < left);
    }

    [Fact]
    public void The_switch_off_or_a_finished_level_keeps_playing()
    {
        using var f = new GameFixture(GameFixture.Table(15));
        f.Start();
        f.Host.RunSeconds(2.1, 0.05);
        GameSettings.PauseInBackground = false;
        GameSettings.WindowFocused(false);
        Assert.False(f.Ui.PausePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        GameSettings.WindowFocused(true);

        // With the setting on again, only the failed level can explain the missing pause panel.
        GameSettings.PauseInBackground = true;
        f.Ui.LevelFailed();
        f.Host.RunSeconds(2.5, 0.05); // the failure panel is up
        GameSettings.WindowFocused(false);
        Assert.False(f.Ui.PausePanel.ActiveSelf);
    }
}
