/*
 * Checks that the music and sound switches in the menu settings and in the pause panel act on the
 * same stored flags, and that playback follows them. Music muting stops the background source,
 * while sound muting sets the listener's volume to zero. Each test opens the menu, flips switches
 * through presses or toggles, then compares the ticks, the preferences and the audio state.
 */
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Menus;

[Collection("Engine statics")]
public sealed class MenuSoundTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Needs the main panel showing, as it goes through that panel's button. The script is fetched
    /// anew, so it belongs to the current menu.
    /// </summary>
    private Setting_PanelScript OpenSettings()
    {
        _m.Press("MainMenuPanel/Settings");
        return _m.Menu.SettingPanel!.GetComponent<Setting_PanelScript>()!;
    }

    [Fact]
    public void The_menu_plays_its_music_and_settings_stop_and_restart_it()
    {
        _m.Open();
        AudioSource music = _m.Sound.Bg_AudioSource!;
        Assert.True(music.IsPlaying);
        Assert.Same(_m.Sound.MainMenu_Music, music.Clip);
        Setting_PanelScript s = OpenSettings();
        Assert.True(s.MusicOn_Tick!.ActiveSelf);
        Assert.False(s.MusicOff_Tick!.ActiveSelf);

        _m.Press("SettingPanel/Card/Body/Content/Music/Off");
        // The flag stores muting, so 1 means off. The ticks, the flag and the source are checked
        // separately, because each could be updated without the others.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Music_Mute));
        Assert.False(music.IsPlaying);
        Assert.Equal((false, true), (s.MusicOn_Tick.ActiveSelf, s.MusicOff_Tick.ActiveSelf));
        Assert.Equal(1f, AudioListener.Volume); // clicks still sound

        _m.Press("SettingPanel/Card/Body/Content/Music/On");
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Music_Mute));
        Assert.True(music.IsPlaying);
        Assert.Same(_m.Sound.MainMenu_Music, music.Clip);
        _m.Press("SettingPanel/Card/Save");
        Assert.False(_m.Menu.SettingPanel!.ActiveSelf);
    }

    [Fact]
    public void Sound_off_silences_the_listener_but_not_the_music_and_stays_off_back_in_the_menu()
    {
        _m.Open();
        Setting_PanelScript s = OpenSettings();
        _m.Press("SettingPanel/Card/Body/Content/Sound/Off");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Sound_Mute));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal((false, true), (s.SoundOn_Tick!.ActiveSelf, s.SoundOff_Tick!.ActiveSelf));
        // The source keeps playing at zero volume, so switching sound back on needs no restart of
        // the music.
        Assert.True(_m.Sound.Bg_AudioSource!.IsPlaying);

        // A level's pause and home leave the listener as they like; the menu keeps the player's choice.
        AudioListener.Volume = 1f;
        _m.Reopen();
        // The volume was raised by hand while the stored flag stayed 1, so a zero here shows that
        // loading the menu applies the flag again.
        Assert.Equal(0f, AudioListener.Volume);
        _m.Press("MainMenuPanel/Settings");
        _m.Press("SettingPanel/Card/Body/Content/Sound/On");
        Assert.Equal((0, 1f), (Prefs.GetInt(PrefKeys.Sound_Mute), AudioListener.Volume));
    }

    [Fact]
    public void Entering_the_menu_with_music_muted_starts_no_music_and_shows_the_off_tick()
    {
        // True means muted. It is stored before Open, because the menu decides on loading whether
        // to start its music.
        PrefKeys.Set_Music(true);
        _m.Open();
        Assert.False(_m.Sound.Bg_AudioSource!.IsPlaying);
        Setting_PanelScript s = OpenSettings();
        Assert.Equal((false, true), (s.MusicOn_Tick!.ActiveSelf, s.MusicOff_Tick!.ActiveSelf));
        // Checked again because opening the settings sets the ticks, and that must not start the
        // music.
        Assert.False(_m.Sound.Bg_AudioSource.IsPlaying);
    }

    [Fact]
    public void Pause_panel_toggles_flip_the_stored_flags_and_agree_with_the_menu_settings()
    {
        _m.Open();
        OpenSettings();
        _m.Press("SettingPanel/Card/Body/Content/Music/Off");
        _m.Press("SettingPanel/Card/Save");

        // The pause panel's switches, as the gameplay scene holds them.
        GameObject hud = EngineObject.Instantiate(PrefabLibrary.LoadOrThrow("gameplay/HUD"));
        GameObject pause = hud.Transform.Find("PausePanel")!.GameObject;
        // The panel is switched on and given a frame before its toggles are read, so they can take
        // up the flags stored by the settings dialog.
        pause.SetActive(true);
        _m.Host.Step();
        volume_and_Sound vs = pause.GetComponent<volume_and_Sound>()!;
        Toggle musicToggle = vs.Music!, soundToggle = vs.Sound!;
        Assert.Equal((false, true), (musicToggle.IsOn, soundToggle.IsOn));
        Assert.False(vs.music);

        musicToggle.OnSubmit();
        // A toggle that is on goes with a stored flag of 0, as the flag means muted. Submitting
        // twice shows that both directions write the flag and move the music.
        Assert.Equal((true, true, 0), (musicToggle.IsOn, vs.music, Prefs.GetInt(PrefKeys.Music_Mute)));
        Assert.True(_m.Sound.Bg_AudioSource!.IsPlaying);
        musicToggle.OnSubmit();
        Assert.Equal((false, false, 1), (musicToggle.IsOn, vs.music, Prefs.GetInt(PrefKeys.Music_Mute)));
        Assert.False(_m.Sound.Bg_AudioSource.IsPlaying);

        soundToggle.OnSubmit();
        Assert.Equal((false, 1, 0f), (soundToggle.IsOn, Prefs.GetInt(PrefKeys.Sound_Mute), AudioListener.Volume));

        // The menu's dialog shows what the pause panel stored.
        Setting_PanelScript s = OpenSettings();
        // The dialog was closed while the pause panel changed the flags, so it has to read them
        // again when it opens.
        Assert.True(s.MusicOff_Tick!.ActiveSelf);
        Assert.True(s.SoundOff_Tick!.ActiveSelf);
    }
}
