/*
 * Checks the settings that open from the pause panel of a running level. One test goes through
 * them with keys alone and confirms that the level stays frozen until the pause itself ends. The
 * other confirms that the map-turning switch, the compass button and the stored preference agree
 * whichever of them is used. Both let the level run for four seconds before pausing, then compare
 * UI state, focus and time scale after each step.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

[Collection("Engine statics")]
public sealed class PauseSettingsTests
{
    /// <summary>
    /// Moves the focus or presses a control exactly once: the key is up again after the second
    /// frame.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode k)
    {
        Input.SetKey(k, true);
        host.Step();
        Input.SetKey(k, false);
        host.Step();
    }

    /// <summary>
    /// Having no focus gives a readable name instead of null, which keeps the search loop going and
    /// makes a failed comparison easy to read.
    /// </summary>
    private static string NameOf(Selectable? s) => s?.GameObject.Name ?? "(none)";

    [Fact]
    public void The_settings_open_from_the_pause_panel_by_keys_alone_and_done_returns_to_it_still_paused()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(4, LevelRunner.Frame);
        GamePlay_UiManager hud = GamePlay_UiManager.instance!;
        BigMap big = SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<BigMap>()).Single();
        Tap(host, KeyCode.P);
        Assert.True(hud.PausePanel!.ActiveSelf);
        PauseSettings ps = hud.PausePanel.GetComponent<PauseSettings>()!;
        GameObject card = ps.Card!;
        // Taken while already paused, to be compared with the value after two more seconds of
        // frames.
        float timeLeft = GameObject.FindObjectOfType<GameTime>()!.MaxMissionTime;

        // Down past Resume, Restart and Home to the switches' row, then right to Settings.
        for (int i = 0; i < 10 && NameOf(UiSystem.Focused) != "Settings"; i++)
            Tap(host, NameOf(UiSystem.Focused) is "Music" or "Sound" ? KeyCode.RightArrow : KeyCode.DownArrow);
        // The loop gives up after ten taps, so if the button cannot be reached this assertion
        // names the control where the focus got stuck.
        Assert.Equal("Settings", NameOf(UiSystem.Focused));
        Tap(host, KeyCode.Return);
        Assert.True(ps.IsOpen);
        // The settings take the card's place instead of lying over it, so the arrows cannot wander
        // to buttons behind them.
        Assert.False(card.ActiveSelf);
        Assert.Equal("Tab0", NameOf(UiSystem.Focused));
        // Opened by keyboard, so the focus mark has to be visible or the player could not tell
        // where they are.
        Assert.True(UiSystem.ShowFocus);

        // To the controls tab by the arrows; the level stays still meanwhile.
        Tap(host, KeyCode.RightArrow);
        Tap(host, KeyCode.RightArrow);
        Assert.Equal("Tab2", NameOf(UiSystem.Focused));
        // The arrows have only moved the focus along the tabs; Return is what brings up the page.
        Tap(host, KeyCode.Return);
        ControlsPage controls = ps.Settings!.GetComponentInChildren<ControlsPage>()!;
        Assert.True(controls.GameObject.ActiveInHierarchy);
        // Frames keep running while time scale is 0, so a mission clock that ignored the pause
        // would show a smaller value below.
        host.RunSeconds(2, LevelRunner.Frame);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(timeLeft, GameObject.FindObjectOfType<GameTime>()!.MaxMissionTime);

        // The pause key taken for another control neither resumes nor opens anything.
        controls.RebindClick(2 * Array.IndexOf(ControlBindings.Actions, ControlBindings.Find("Hint")));
        // The doubled index selects the slot that Get reads with false further down. This frame
        // separates the click from the key, so that P is taken as the new binding.
        host.Step();
        Tap(host, KeyCode.P);
        Assert.Equal(KeyCode.P, ControlBindings.Get(ControlBindings.Find("Hint")!, false));
        Tap(host, KeyCode.M);
        // The panel is still up after P and M, so neither key got past the open settings to the
        // level.
        Assert.True(ps.IsOpen && hud.PausePanel.ActiveSelf);
        Assert.False(big.IsOpen);

        // Escape is the settings' Done: back on the card, focus on its settings button, still paused.
        Tap(host, KeyCode.Escape);
        Assert.False(ps.IsOpen);
        Assert.True(card.ActiveSelf && hud.PausePanel.ActiveSelf);
        Assert.Equal("Settings", NameOf(UiSystem.Focused));
        Assert.Equal(0f, Time.TimeScale);

        // Pause now sits on H (swapped): it resumes; the next pause opens on the card again.
        Tap(host, KeyCode.H);
        Assert.False(hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Tap(host, KeyCode.H);
        Assert.True(hud.PausePanel.ActiveSelf && card.ActiveSelf);
        Assert.False(ps.IsOpen);
    }

    [Fact]
    public void The_display_switch_and_the_compass_button_change_the_same_turning_of_the_map()
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(4, LevelRunner.Frame);
        GamePlay_UiManager hud = GamePlay_UiManager.instance!;
        MapHeadingToggle compass = SceneManager.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<MapHeadingToggle>()).Single();
        MinimapRenderer map = compass.Map!;
        // Starting from off makes both later changes meaningful: the switch turns it on, the
        // compass turns it off.
        Assert.False(map.TurnWithPlayer);

        Tap(host, KeyCode.P);
        PauseSettings ps = hud.PausePanel!.GetComponent<PauseSettings>()!;
        ps.Open();
        host.Step();
        SettingsPages pages = ps.Settings!.GetComponent<SettingsPages>()!;
        // The switch is on the page at index 1, which has to be chosen before the switch is active
        // in the hierarchy.
        pages.TabClick(1);
        host.Step();
        Toggle turns = pages.MapTurns!;
        Assert.True(turns.GameObject.ActiveInHierarchy);
        Assert.False(turns.IsOn);
        // Set directly instead of clicked. The change must reach three places: the map, the mark
        // on the compass and the stored preference.
        turns.IsOn = true;
        host.Step();
        Assert.True(map.TurnWithPlayer);
        Assert.True(compass.TurningMark!.ActiveSelf);
        Assert.True(MapPrefs.GetTurnWithPlayer());

        // The compass turns it back; the switch shows that the next time the settings open.
        ps.Close();
        // Closing the settings leaves the game paused; this tap resumes it, so the compass is used
        // during play.
        Tap(host, KeyCode.P);
        compass.Toggle();
        host.Step();
        // Joined with "or", so a single one of the three that is still on fails the check.
        Assert.False(map.TurnWithPlayer || compass.TurningMark.ActiveSelf || MapPrefs.GetTurnWithPlayer());
        Tap(host, KeyCode.P);
        ps.Open();
        pages.TabClick(1);
        host.Step();
        // This is the same switch object that was set to on earlier, so it has to take the current
        // value when the settings reopen instead of keeping its own.
        Assert.False(turns.IsOn);
    }
}
