/*
 * Drives the settings overlay and the values stored behind it. Most tests open the menu scene,
 * then either write raw numbers through Prefs and read them back through GameSettings, or move the
 * overlay's controls and check the stored value, the label and the engine together. The restart
 * test starts two hosts of its own on one temporary folder instead. The keyboard tests use Walk to
 * send arrow keys until the wanted control has the focus. GameSettings, Prefs, the mixer and
 * UiSystem are reached statically, so these tests share that state and the scene is disposed after
 * each one.
 */
using Furrow.Engine;
using Furrow.Engine.Services;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Menus;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static settings, mixer and
/// focus need: two of these tests at once would overwrite each other's values.
/// </summary>
[Collection("Engine statics")]
public sealed class SettingsPagesTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Goes in through the main menu's Settings button, as a player would, and returns the
    /// component on the panel. Values a test wants the overlay to start with must be stored before
    /// this call.
    /// </summary>
    private SettingsPages Open()
    {
        _m.Open();
        _m.Press("MainMenuPanel/Settings");
        return _m.Menu.SettingPanel!.GetComponent<SettingsPages>()!;
    }

    [Fact]
    public void Every_setting_survives_a_restart_on_the_same_data_folder()
    {
        // The Guid gives each run a folder of its own, so values left by another run cannot make
        // the test pass.
        string data = Path.Combine(Path.GetTempPath(), "furrow-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Both hosts get the same data folder, and this one is disposed before the next
            // starts, which stands for quitting the game and starting it again.
            using (new HeadlessHost(ShippedGame.ContentRoot, data, 1, new GameModule()))
            {
                // The values are picked to differ from the defaults the tests below show, such as
                // 40 against 100, 144 against 60 and VSync off against on. A setting that was lost
                // would read as its default and fail. The effects volume of 0 also checks that a
                // stored zero is not taken for a missing value.
                GameSettings.MasterVolume = 40;
                GameSettings.MusicVolume = 25;
                GameSettings.EffectsVolume = 0;
                GameSettings.MuteInBackground = false;
                GameSettings.FullScreen = true;
                GameSettings.VSync = false;
                GameSettings.FrameCap = 144;
                GameSettings.RenderScale = 50;
                GameSettings.UiScale = 150;
                GameSettings.ShowFps = true;
            }
            using (new HeadlessHost(ShippedGame.ContentRoot, data, 1, new GameModule()))
            {
                Assert.Equal((40, 25, 0, false), (GameSettings.MasterVolume, GameSettings.MusicVolume, GameSettings.EffectsVolume, GameSettings.MuteInBackground));
                Assert.Equal((true, false, 144), (GameSettings.FullScreen, GameSettings.VSync, GameSettings.FrameCap));
                Assert.Equal((50, 150, true), (GameSettings.RenderScale, GameSettings.UiScale, GameSettings.ShowFps));
                // Reading a setting back does not show that the engine uses it. Apply hands the
                // values on as fractions: 40 becomes 0.4 in the mixer, and a UI scale of 150
                // becomes 1.5.
                GameSettings.Apply();
                Assert.Equal(0.4f, AudioSystem.Mixer.MasterVolume, 5);
                Assert.Equal(0.25f, AudioSystem.Mixer.MusicVolume, 5);
                Assert.Equal(1.5f, UiSystem.Scale, 5);
            }
        }
        finally
        {
            // Both hosts are disposed by the time this runs, because their blocks end inside the
            // try, and it also runs when an assertion fails.
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A bad number falls back to the default and is not clamped to the nearest allowed value: a
    /// volume of -1 reads as 100, not 0, and a render scale of 49 reads as 100, not 50. A frame cap
    /// of 75 is refused although it lies between two accepted values, 60 and 144.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 101, 100)]
    [InlineData(GameSettings.MasterVolumeKey, -1, 100)]
    [InlineData(GameSettings.EffectsVolumeKey, int.MinValue, 100)]
    [InlineData(GameSettings.FrameCapKey, 75, 60)]
    [InlineData(GameSettings.FrameCapKey, -30, 60)]
    [InlineData(GameSettings.RenderScaleKey, 49, 100)]
    [InlineData(GameSettings.RenderScaleKey, 1000, 100)]
    [InlineData(GameSettings.UiScaleKey, 79, 100)]
    [InlineData(GameSettings.UiScaleKey, 151, 100)]
    public void A_corrupt_number_reads_as_its_default(string key, int stored, int expected)
    {
        _m.Open();
        // Written through Prefs and not through the GameSettings property, so the check has to
        // happen on reading.
        Prefs.SetInt(key, stored);
        // The last arm stands for the UI scale. A row with a new key needs an arm of its own here,
        // or it would silently read the UI scale.
        int read = key switch
        {
            GameSettings.MasterVolumeKey => GameSettings.MasterVolume,
            GameSettings.EffectsVolumeKey => GameSettings.EffectsVolume,
            GameSettings.FrameCapKey => GameSettings.FrameCap,
            GameSettings.RenderScaleKey => GameSettings.RenderScale,
            _ => GameSettings.UiScale,
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Neither 2 nor -1 is a valid switch value. Two of the switches default to on and two to off,
    /// so a reader that took every nonzero number as on would fail on FullScreen and ShowFps, and
    /// one that took only 1 as on would fail on the other two.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_corrupt_switch_reads_as_its_default(int stored)
    {
        _m.Open();
        foreach (string key in new[] { GameSettings.MuteInBackgroundKey, GameSettings.VSyncKey, GameSettings.FullScreenKey, GameSettings.ShowFpsKey })
            Prefs.SetInt(key, stored);
        Assert.Equal((true, true, false, false), (GameSettings.MuteInBackground, GameSettings.VSync, GameSettings.FullScreen, GameSettings.ShowFps));
        // The overlay shows the defaults too, and the mixer never hears the bad values.
        Prefs.SetInt(GameSettings.MasterVolumeKey, 900);
        // The overlay is opened after the 900 is stored, so the slider, its label and the mixer
        // show what they take from the store: 100 percent.
        SettingsPages p = Open();
        Assert.True(p.MuteInBackground!.IsOn);
        Assert.Equal(1f, p.MasterSlider!.Value);
        Assert.Equal("100%", p.MasterValue!.Content);
        Assert.Equal(1f, AudioSystem.Mixer.MasterVolume);
    }

    [Fact]
    public void The_sliders_store_and_apply_their_values_at_once_and_the_part_switches_still_work()
    {
        SettingsPages p = Open();
        Assert.True(p.MasterSlider!.GameObject.ActiveInHierarchy);
        Assert.False(p.FrameCapSlider!.GameObject.ActiveInHierarchy);

        p.MasterSlider.Value = 0.5f;
        p.MusicSlider!.Value = 0.3f;
        // 0.12 lies between two steps of the slider. It is stored as 10, and both the mixer and
        // the label follow the stored number, not the raw 0.12.
        p.EffectsSlider!.Value = 0.12f;
        Assert.Equal((50, 30, 10), (GameSettings.MasterVolume, GameSettings.MusicVolume, GameSettings.EffectsVolume));
        Assert.Equal((0.5f, 0.3f, 0.1f), (AudioSystem.Mixer.MasterVolume, AudioSystem.Mixer.MusicVolume, AudioSystem.Mixer.EffectsVolume));
        Assert.Equal("10%", p.EffectsValue!.Content);

        // The volume sits on top of the on/off switch: off still stops the music, on brings it back at its volume.
        _m.Press("SettingPanel/Card/Body/Content/Music/Off");
        Assert.False(_m.Sound.Bg_AudioSource!.IsPlaying);
        _m.Press("SettingPanel/Card/Body/Content/Music/On");
        Assert.True(_m.Sound.Bg_AudioSource!.IsPlaying);
        Assert.Equal(30, GameSettings.MusicVolume);

        _m.Press("SettingPanel/Card/Tab1");
        Assert.False(p.MasterSlider.GameObject.ActiveInHierarchy);
        Assert.False(_m.Part("SettingPanel/Card/Body/Content/Music").ActiveInHierarchy);
        // The top end of this slider stores 0, which is shown as "Unlimited", so a frame cap of 0
        // is the highest choice and not the lowest.
        p.FrameCapSlider.Value = 1f;
        Assert.Equal((0, "Unlimited"), (GameSettings.FrameCap, p.FrameCapValue!.Content));
        // The ends of a slider map to the ends of the setting's range: 0 gives a render scale of
        // 50, and 1 gives a UI scale of 150.
        p.RenderScaleSlider!.Value = 0f;
        p.UiScaleSlider!.Value = 1f;
        Assert.Equal((50, 150), (GameSettings.RenderScale, GameSettings.UiScale));
        Assert.Equal(1.5f, UiSystem.Scale, 5);
        p.FullScreen!.IsOn = true;
        p.VSync!.IsOn = false;
        p.ShowFps!.IsOn = true;
        Assert.Equal((true, false, true), (GameSettings.FullScreen, GameSettings.VSync, GameSettings.ShowFps));
    }

    [Fact]
    public void Keyboard_alone_reaches_the_pages_and_moves_a_slider()
    {
        SettingsPages p = Open();
        // Arrows alone: the first press focuses a control, then focus walks the rows and the tabs.
        Assert.True(Walk(s => s == p.MasterSlider, KeyCode.DownArrow, KeyCode.UpArrow), "no way to the master volume");
        // Left changes the slider and does not move the focus: one press takes the volume from its
        // default of 100 down to 95.
        _m.Key(KeyCode.LeftArrow);
        Assert.Equal(95, GameSettings.MasterVolume);
        Assert.Same(p.MasterSlider, UiSystem.Focused);
        // The order of the keys matters: Up leaves the rows for the tabs, then Right goes along
        // them.
        Assert.True(Walk(s => s.GameObject.Name == "Tab1", KeyCode.UpArrow, KeyCode.RightArrow), "no way to the display tab");
        _m.Key(KeyCode.Return);
        Assert.Equal(1, p.Page);
        Assert.True(p.RenderScaleSlider!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Keyboard_alone_rebinds_a_control_on_the_controls_page()
    {
        Open();
        Assert.True(Walk(s => s.GameObject.Name == "Tab2", KeyCode.UpArrow, KeyCode.RightArrow), "no way to the controls tab");
        _m.Key(KeyCode.Return);
        ControlsPage c = _m.Part("SettingPanel/Card/Body/Content/ControlsPage").GetComponent<ControlsPage>()!;
        Assert.True(c.GameObject.ActiveInHierarchy);
        // The name "Key" alone does not tell the rows apart, so the parent's name picks the row.
        // Down is listed twice because the walk has to go on downwards after Left has changed the
        // column.
        Assert.True(Walk(s => s.GameObject.Name == "Key" && s.Transform.Parent!.GameObject.Name == "Handbrake", KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.DownArrow),
            "no way to the handbrake's key");
        _m.Key(KeyCode.Return);
        // Return only starts the capture. Capturing holds the row's index, the same one KeyLabels
        // uses, and the next key pressed becomes the binding.
        Assert.Equal(4, c.Capturing);
        _m.Key(KeyCode.LeftShift);
        Assert.Equal(KeyCode.LeftShift, ControlBindings.Get(ControlBindings.Find("Handbrake")!, false));
        Assert.Equal("L Shift", c.KeyLabels[4].Content);
    }

    /// <summary>
    /// Presses each key up to 12 times, in the order given, until the focused control meets the
    /// goal. The goal is tested before each press, so no key is sent once it is reached, and the
    /// last line covers the final press. With nothing focused the test simply fails and the key is
    /// sent. The limit makes a goal that cannot be reached return false instead of looping forever.
    /// </summary>
    private bool Walk(Func<Selectable, bool> goal, params KeyCode[] keys)
    {
        foreach (KeyCode k in keys)
        {
            for (int i = 0; i < 12; i++)
            {
                if (UiSystem.Focused is { } f && goal(f))
                    return true;
                _m.Key(k);
            }
        }
        return UiSystem.Focused is { } last && goal(last);
    }

    [Fact]
    public void Losing_the_window_silences_the_game_only_while_the_switch_is_on()
    {
        _m.Open();
        GameSettings.WindowFocused(false);
        Assert.True(AudioSystem.Mixer.Silenced);
        GameSettings.WindowFocused(true);
        Assert.False(AudioSystem.Mixer.Silenced);
        GameSettings.MuteInBackground = false;
        GameSettings.WindowFocused(false);
        Assert.False(AudioSystem.Mixer.Silenced);
        // Turning the switch on while the window is already away silences the game at once,
        // without another focus change.
        GameSettings.MuteInBackground = true;
        Assert.True(AudioSystem.Mixer.Silenced);
        // Gives the focus back, so the test does not end with the window counted as away.
        GameSettings.WindowFocused(true);
    }
}
