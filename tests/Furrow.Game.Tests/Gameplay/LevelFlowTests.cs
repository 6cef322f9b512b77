/*
 * Follows a level from start to its end through the manager, HUD and timer, checking placement,
 * progress, completion, failure, rewards, unlocks, restart, pause and sound. Tests set options on
 * the fixture, call Start, then drive the level through manager calls such as FillerValue and
 * ObjecgtiveCount or HUD calls such as LevelCompleted. Much of the outcome arrives after a delay,
 * so the host is run for a set time before the checks. Results are read from the HUD and from the
 * stored coins, unlocks and analytics events.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class LevelFlowTests
{
    private static Behaviour B(Behaviour b) => b;

    [Fact]
    public void Level_start_places_the_player_starts_the_timer_and_labels_the_level()
    {
        Transform start = GameFixture.Point("Start", new Vector3(5, 0, 7), 90f);
        using var f = new GameFixture(GameFixture.Table(15, i => GameFixture.Level(time: 90f, start: start)), level: 0);
        f.Start();
        Assert.True(f.Tractor.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 7), f.Tractor.Transform.Position);
        Assert.Equal(90f, f.Tractor.Transform.LocalEulerAngles.Y, 2);
        Assert.True(f.Timer.StartTime);
        // The range allows for the step that Start runs after the countdown has begun at 90.
        Assert.InRange(f.Timer.MaxMissionTime, 89.9f, 90f);
        Assert.Equal("Level 1", f.Ui.LevelNumbertxt!.Content);
        Assert.Same(f.Tractor, f.Gm.ActivePlayer);
        Assert.True(f.TractorController.CanControl);
        Assert.True(f.DriveCanvas.ActiveSelf); // closing the objective panel shows the active controls
        Assert.Same(f.TractorController, VehicleRegistry.Instance!.PlayerVehicle);
        Assert.Same(f.Tractor.Transform, f.Camera.Target);
    }

    [Fact]
    public void Testing_override_picks_the_test_level_over_the_menu_selection()
    {
        using var f = new GameFixture(GameFixture.Table(15), level: 3);
        // The override has to be set before Start, which is when the manager chooses its level.
        // The index counts from zero, so 6 is shown as "Level 7" and the menu's 3 is ignored.
        f.Gm.isTesting = true;
        f.Gm.CurrentLevel_Test = 6;
        f.Start();
        Assert.Equal(6, f.Gm.currentLevel);
        Assert.Equal("Level 7", f.Ui.LevelNumbertxt!.Content);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void Completion_starts_at_once_or_after_the_finish_time(float finish, bool completedAtOnce)
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(filler: 3f, finish: finish)));
        f.Start();
        // Progress of 2 is below the total of 3. Reaching 3 completes at once with a finish time
        // of 0, or after 2 s with a finish time of 2.
        f.Gm.FillerValue(2f);
        Assert.False(f.Ui.IsCompleted);
        f.Gm.FillerValue(3f);
        Assert.Equal(completedAtOnce, f.Ui.IsCompleted);
        f.Host.RunSeconds(finish + 0.1, 0.05);
        Assert.True(f.Ui.IsCompleted);
    }

    [Fact]
    public void Reports_past_the_total_move_the_bar_but_complete_once()
    {
        var events = new SceneEvent();
        int finished = 0;
        events.AddListener(() => finished++);
        LevelData level = GameFixture.Level(filler: 2f);
        level.Level_Finish_Events = events;
        level.invoke_time = 0f;
        // The 15 entries share one level object, so the listener is attached whichever index is
        // played.
        using var f = new GameFixture(GameFixture.Table(15, _ => level));
        f.Start();
        f.Gm.FillerValue(2f);
        f.Gm.FillerValue(3f);
        f.Gm.FillerValue(4f);
        f.Host.RunSeconds(0.6, 0.05);
        Assert.Equal(1, finished); // a delayed call of 0 s, scheduled once
        Assert.Equal(1f, f.Ui.ObjectiveFiller!.FillAmount); // 4/2 clamps to a full bar
        // The reward is paid about 4 s after completion, so this wait gives a second completion
        // time to show up. Level 0 pays 500, and a double run would leave more.
        f.Host.RunSeconds(5, 0.05);
        Assert.Equal(500, PrefKeys.GetCoins());
    }

    [Fact]
    public void LevelCompleted_twice_runs_the_completion_once()
    {
        using var f = new GameFixture(GameFixture.Table(15));
        f.Start();
        f.Ui.LevelCompleted();
        f.Ui.LevelCompleted();
        // The completion panel opens 4 s after the first call, so it is checked at 3.9 s and 4.1
        // s. Coins of 500 and a single Complete event show that the second call added nothing.
        f.Host.RunSeconds(3.9, 0.05);
        Assert.False(f.Ui.LevelCompletedPanel!.ActiveSelf);
        f.Host.RunSeconds(0.2, 0.05);
        Assert.True(f.Ui.LevelCompletedPanel.ActiveSelf);
        Assert.Equal(500, PrefKeys.GetCoins());
        Assert.Single(Analytics.Events, e => e.Status == ProgressionStatus.Complete);
        Assert.False(f.DriveCanvas.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, 500, 1, "Traditional_FarmingLeve No:1 Completed")]
    [InlineData(ModeType.TunnelConstruction, 4, 2500, 5, "Traditional_FarmingLeve No:5 Completed")]
    [InlineData(ModeType.TunnelConstruction, 14, 0, 0, "Traditional_FarmingLeve No:14 Completed")]
    [InlineData(ModeType.CareerMode, 0, 0, 1, "Modern_FarmingLeve No:1 Completed")]
    [InlineData(ModeType.CareerMode, 13, 0, 0, "Modern_FarmingLeve No:13 Completed")]
    public void Completion_pays_unlocks_and_reports(ModeType mode, int index, int reward, int unlock, string progression)
    {
        // In TunnelConstruction the reward is 500 times the level's number, so index 4 pays 2500,
        // but index 14 pays nothing. CareerMode pays no completion reward. Where a next level is
        // unlocked, the report carries the advanced number, so index 0 reads "No:1". Indexes 14
        // and 13 at the end of their modes unlock nothing and report their own index.
        using var f = new GameFixture(GameFixture.Table(15), level: index, mode: mode);
        f.Start();
        f.Ui.LevelCompleted();
        f.Host.RunSeconds(4.1, 0.05);
        Assert.Equal(reward, PrefKeys.GetCoins());
        Assert.Equal(unlock, Prefs.GetInt("UnlockLevel" + (int)mode, 0));
        Assert.Equal(progression, Analytics.Events.Single().Event);
        if (reward > 0)
            Assert.Equal((reward.ToString(System.Globalization.CultureInfo.InvariantCulture), "" + reward), (f.Ui.LevelReward!.Content, f.Ui.Totalcoins!.Content));
        else
            Assert.Equal("", f.Ui.LevelReward!.Content);
    }

    [Theory]
    [InlineData(ModeType.CareerMode, new[] { 150, 250 }, 400)]
    [InlineData(ModeType.CareerMode, new int[0], 0)]
    [InlineData(ModeType.TunnelConstruction, new[] { 100 }, 600)] // a step's coins come on top of the completion reward
    public void Coins_earned_by_a_levels_steps_are_kept_and_shown_on_the_completion_panel(ModeType mode, int[] steps, int balance)
    {
        using var f = new GameFixture(GameFixture.Table(15), level: 0, mode: mode);
        f.Start();
        // The marker shows whether completion writes the label. A career level without step coins
        // must leave "-" in place.
        f.Ui.LevelReward!.Content = "-";
        foreach (int coins in steps)
            f.Gm.AddCoins(coins);
        Assert.Equal(steps.Sum(), f.Gm.LevelCoins);
        // Step coins are stored as they are earned, before the level is completed.
        Assert.Equal(steps.Sum(), PrefKeys.GetCoins());
        f.Ui.LevelCompleted();
        f.Host.RunSeconds(4.1, 0.05);
        Assert.Equal(balance, PrefKeys.GetCoins());
        // The label shows the completion reward where there is one, otherwise the step coins. With
        // 100 from a step in TunnelConstruction it reads "500" while the balance becomes 600.
        string shown = mode == ModeType.TunnelConstruction ? "500" : steps.Length == 0 ? "-" : "" + steps.Sum();
        Assert.Equal(shown, f.Ui.LevelReward.Content);
        if (mode == ModeType.CareerMode && steps.Length > 0)
            Assert.Equal("" + balance, f.Ui.Totalcoins!.Content);
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, 4.1)]
    [InlineData(ModeType.TunnelConstruction, 13, 4.1)]
    [InlineData(ModeType.TunnelConstruction, 14, 4.1)]
    [InlineData(ModeType.CareerMode, 12, 4.1)]
    [InlineData(ModeType.CareerMode, 13, 4.1)]
    [InlineData(ModeType.TunnelConstruction, 3, 1.0)] // restarted before the completion panel came up
    [InlineData(ModeType.TunnelConstruction, 3, 0.0)] // restarted without completing
    public void Restart_replays_the_level_just_played(ModeType mode, int index, double after)
    {
        using var f = new GameFixture(GameFixture.Table(15), level: index, mode: mode);
        f.Start();
        if (after > 0)
        {
            f.Ui.LevelCompleted();
            f.Host.RunSeconds(after, 0.05);
        }
        // Completion may have moved LevelNum on to the next level, so Restart has to return to the
        // level that was played. The cases include levels with no next one and restarts before the
        // panel, where simply subtracting one could give the wrong level.
        f.Ui.Restart();
        Assert.Equal(index, MainMenu_Manager.LevelNum);
    }

    [Fact]
    public void Replaying_an_earlier_level_keeps_the_higher_unlock()
    {
        using var f = new GameFixture(GameFixture.Table(15), level: 1);
        // The key ends in the mode's number, here 0. Completing index 1 would unlock 2, which must
        // not replace the stored 6, although the selection still moves on to 2.
        Prefs.SetInt("UnlockLevel0", 6);
        f.Start();
        f.Ui.LevelCompleted();
        f.Host.RunSeconds(4.1, 0.05);
        Assert.Equal(6, Prefs.GetInt("UnlockLevel0", 0));
        Assert.Equal(2, MainMenu_Manager.LevelNum);
    }

    [Fact]
    public void Failure_shows_after_two_seconds_and_a_failure_after_completion_only_reports()
    {
        using (var f = new GameFixture(GameFixture.Table(15)))
        {
            f.Start();
            f.Ui.LevelFailed();
            f.Host.RunSeconds(2.1, 0.05);
            Assert.True(f.Ui.LevelFailPanel!.ActiveSelf);
            // A failure does not advance the level, so the report carries the plain index 0.
            Assert.Equal("Traditional_FarmingLeve No:0 Failed", Analytics.Events.Single().Event);
            Assert.Equal(0, MainMenu_Manager.LevelNum);
        }
        // A second fixture gives this case a fresh scene, and the final check expects only the two
        // events recorded in it.
        using (var f = new GameFixture(GameFixture.Table(15)))
        {
            f.Start();
            f.Ui.LevelCompleted();
            f.Host.RunSeconds(4.1, 0.05);
            // Completion has already moved the selection on, so this late failure is reported as
            // "No:1" and not "No:0", and its panel stays closed.
            f.Ui.LevelFailed();
            f.Host.RunSeconds(3, 0.05);
            Assert.False(f.Ui.LevelFailPanel!.ActiveSelf);
            Assert.Equal(["Traditional_FarmingLeve No:1 Completed", "Traditional_FarmingLeve No:1 Failed"], Analytics.Events.Select(e => e.Event));
        }
    }

    [Fact]
    public void Objectives_fill_the_bar_in_thirds_and_the_last_one_completes()
    {
        using var f = new GameFixture(GameFixture.Table(15, _ => GameFixture.Level(objectives: 3)));
        f.Start();
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            f.Gm.ObjecgtiveCount();
            // The bar takes time to reach its new value, so it is read only after about a second.
            f.Host.RunSeconds(1.05, 0.05);
            seen.Add(f.Ui.ObjectiveFiller!.FillAmount);
        }
        Assert.Equal([1 / 3f, 2 / 3f, 1f], seen.Select(v => MathF.Round(v, 3)), new RoundComparer());
        Assert.True(f.Ui.IsCompleted);
        // A call after the last objective must not push the index past 3, the number of
        // objectives.
        f.Gm.ObjecgtiveCount();
        Assert.Equal(3, f.Gm.currentObjective);
    }

    /// <summary>
    /// Compares bar values with a tolerance of 0.002, since 1/3 rounded to three places is not
    /// exactly 1/3.
    /// </summary>
    private sealed class RoundComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 0.002f;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so a constant
        /// keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Typed_objective_shows_ok_after_every_character_and_the_percentage_follows_the_bar()
    {
        using var f = new GameFixture(GameFixture.Table(15));
        f.Start();
        f.Gm.ObjectiveShow();
        Assert.True(f.Ui.ObjectivePanel!.ActiveSelf);
        f.Host.RunSeconds(0.5, 0.05); // 10 characters of "Plow the field"
        Assert.False(f.Ui.OkBtn!.ActiveSelf);
        // Only the first 8 characters are compared, which leaves room for the typing to be a step
        // or two behind 10.
        Assert.StartsWith("Plow the", f.Ui.ObjectiveDescription!.Content, StringComparison.Ordinal);
        f.Host.RunSeconds(0.3, 0.05);
        Assert.Equal("Plow the field", f.Ui.ObjectiveDescription.Content);
        Assert.True(f.Ui.OkBtn.ActiveSelf);

        // 0.426 is 42.6 percent, which the label rounds to 43.
        f.Ui.ObjectiveFiller!.FillAmount = 0.426f;
        f.Host.Step();
        Assert.Equal("43", f.Ui.FillerText!.Content);
        f.Ui.ObjectiveFiller.FillAmount = 0f;
        f.Host.Step();
        Assert.Equal("43", f.Ui.FillerText.Content); // left alone at zero
    }

    [Fact]
    public void Pause_silences_and_stops_time_and_resume_restores()
    {
        using var f = new GameFixture(GameFixture.Table(15));
        // Added before Start and under the name the handler looks for, so that the handler can
        // find it. Pause then switches this object off and Resume switches it on.
        GameObject audio = GameFixture.Child(f.Tractor, PlayerHandler.AudioChildName, true);
        f.Start();
        f.Host.RunSeconds(2.1, 0.05);
        Assert.Same(audio, f.TractorHandler.AudiosoureceObj);
        float left = f.Timer.MaxMissionTime;
        f.Ui.Pause();
        f.Host.RunSeconds(3, 0.05);
        Assert.Equal((0f, 0f, false), (Time.TimeScale, AudioListener.Volume, audio.ActiveSelf));
        // The exact match holds because the countdown follows scaled time, which is stopped for
        // these 3 s.
        Assert.Equal(left, f.Timer.MaxMissionTime);
        f.Ui.Resume();
        Assert.Equal((1f, 1f, true), (Time.TimeScale, AudioListener.Volume, audio.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Level_start_and_resume_keep_the_stored_sound_setting(bool muted, float volume)
    {
        using var f = new GameFixture(GameFixture.Table(15));
        // Passing true stores sound as muted, whatever the method name suggests. Resume must go
        // back to this stored choice and not simply to full volume.
        PrefKeys.Set_Sound(muted);
        f.Start();
        Assert.Equal(volume, AudioListener.Volume);
        f.Ui.Pause();
        Assert.Equal(0f, AudioListener.Volume);
        f.Ui.Resume();
        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void Missing_level_content_explains_instead_of_crashing()
    {
        // Index 9 lies outside a table of 2, so there is no level to start. The player gets a
        // hint, and the timer stays off so that the missing level cannot run out of time.
        using var f = new GameFixture(GameFixture.Table(2), level: 9);
        f.Start();
        f.Host.RunSeconds(1, 0.05);
        Assert.True(f.Ui.HintVisible);
        Assert.Contains("being prepared", f.Ui.hint_Text!.Content, StringComparison.Ordinal);
        Assert.False(f.Timer.StartTime);
    }
}
