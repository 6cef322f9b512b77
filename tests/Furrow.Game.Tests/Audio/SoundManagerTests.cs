/*
 * Tests the SoundManager's playlist, its stored mute flags, pausing and its single instance. The
 * constructor wires an inactive manager with short generated clips, and Wake activates it and runs
 * one step. Flags the manager should find at start must therefore be stored before Wake, while
 * tests of later changes store them after it. In both flags true means muted.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine statics")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundManager _sm;

    public SoundManagerTests()
    {
        AudioSystem.Install();
        GameContent.Register();
        var go = new GameObject("SoundManager");
        // An inactive object holds back the manager's start code until Wake, when its sources and
        // clips are already assigned.
        go.SetActive(false);
        _sm = go.AddComponent<SoundManager>();
        _sm.Sound_AudioSource = go.AddComponent<AudioSource>();
        _sm.Bg_AudioSource = go.AddComponent<AudioSource>();
        _sm.VcDe_AudioSource = go.AddComponent<AudioSource>();
        _sm.TypingSound = go.AddComponent<AudioSource>();
        _sm.TypingSound.Clip = Tone("type", 0.05f);
        _sm.SongsMusic = [Tone("s0", 5f), Tone("s1", 5f), Tone("s2", 5f)];
        _sm.VictorySounds = [Tone("v", 1f)];
        _sm.DefeatSounds = [Tone("d", 1f)];
        _sm.ButtonClick_Sound = Tone("click", 0.1f);
        _sm.MainMenu_Music = Tone("menu", 5f);
    }

    public void Dispose()
    {
        // The instance is static; cleared here, it cannot make the next test's manager take itself
        // for a duplicate.
        SoundManager.instance = null;
        _host.Dispose();
    }

    /// <summary>
    /// A mono clip of constant level. Its length matters, not its sound: 5 seconds give 5 *
    /// SampleRate samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        new(name, Enumerable.Repeat(0.25f, (int)(seconds * Mixer.SampleRate)).ToArray(), 1);

    private void Wake()
    {
        _sm.GameObject.SetActive(true);
        _host.Step();
    }

    [Fact]
    public void Playlist_steps_one_two_zero_one()
    {
        Wake();
        var played = new List<string>();
        // The first change goes to s1, not s0, and the fourth call shows the wrap: after s2 comes
        // s0, then s1 again.
        for (int i = 0; i < 4; i++)
        {
            _sm.CarTruckMusicChanger();
            played.Add(_sm.Bg_AudioSource!.Clip!.Name);
        }
        Assert.Equal(["s1", "s2", "s0", "s1"], played);
    }

    [Fact]
    public void Stored_music_mute_stops_music_and_jingles_but_not_clicks()
    {
        PrefKeys.Set_Music(true);
        Wake();
        _sm.PlayBg_Music(_sm.MainMenu_Music);
        Assert.False(_sm.Bg_AudioSource!.IsPlaying);
        _sm.Victory();
        Assert.False(_sm.VcDe_AudioSource!.IsPlaying);
        // Both sources bypass the listener volume, so muting sound effects through the listener
        // leaves music and jingles audible.
        Assert.True(_sm.Bg_AudioSource.IgnoreListenerVolume && _sm.VcDe_AudioSource.IgnoreListenerVolume);

        // The flag is changed while the manager runs, so the jingle must consult it on each call
        // and not only at start.
        PrefKeys.Set_Music(false);
        _sm.Defeat();
        Assert.True(_sm.VcDe_AudioSource.IsPlaying);
        Assert.Equal("d", _sm.VcDe_AudioSource.Clip!.Name);
    }

    [Fact]
    public void Stored_sound_mute_silences_the_listener_at_start()
    {
        PrefKeys.Set_Sound(true);
        Wake();
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Theory]
    [InlineData(true, false, 0, true)]   // asked to mute while stored on: nothing changes
    [InlineData(true, true, 1, false)]   // agrees with the stored flag: stored again and stopped
    [InlineData(false, false, 0, true)]  // music on: stored as on, playing again
    [InlineData(false, true, 1, false)]  // asked to unmute while stored muted: nothing
    public void Bg_Mute_acts_only_when_it_agrees_with_the_stored_flag(bool val, bool storedMuted, int expectedStored, bool playing)
    {
        Wake();
        _sm.PlayBg_Music(_sm.MainMenu_Music);
        // Stored after the music has started, to set up flag and playback separately from the call
        // under test.
        PrefKeys.Set_Music(storedMuted);
        // Brings playback in line with a stored mute, so that an ignored call leaves the music
        // stopped.
        if (storedMuted)
            _sm.Bg_AudioSource!.Stop();
        _sm.Bg_Mute(val);
        // The default of -1 tells a missing key apart from a stored 0 or 1.
        Assert.Equal(expectedStored, Furrow.Engine.Services.Prefs.GetInt("Is_Music_Mute", -1));
        Assert.Equal(playing, _sm.Bg_AudioSource!.IsPlaying);
    }

    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    public void Sound_Mute_sets_the_listener_only_when_it_agrees(bool val, bool storedMuted, float expectedVolume)
    {
        Wake();
        PrefKeys.Set_Sound(storedMuted);
        // 0.5 is neither the muted nor the full volume, so a call that should do nothing is caught
        // if it sets either.
        AudioListener.Volume = storedMuted ? 0.5f : 1f;
        _sm.Sound_Mute(val);
        Assert.Equal(expectedVolume, AudioListener.Volume);
    }

    [Fact]
    public void Pause_and_resume_continue_the_song_and_play_restarts_it()
    {
        Wake();
        using AudioPump pump = AudioSystem.RunHeadless();
        _sm.PlayBg_Music(_sm.MainMenu_Music);
        // The headless pump lets playback advance with the host, so one simulated second moves the
        // song by about a second.
        _host.RunSeconds(1, 0.02);
        _sm.Pause_BgMusic();
        float at = _sm.Bg_AudioSource!.Time;
        _host.RunSeconds(1, 0.02);
        // A second passes while paused and the position must hold.
        Assert.InRange(_sm.Bg_AudioSource.Time, at - 0.01f, at + 0.01f);
        _sm.Resume_BgMusic();
        _host.RunSeconds(0.5, 0.02);
        // Half a second after resuming, the song is half a second past the pause point, give or
        // take 0.1.
        Assert.InRange(_sm.Bg_AudioSource.Time, at + 0.4f, at + 0.6f);
        _sm.PlayBg_Music(_sm.MainMenu_Music);
        // Playing the same clip again starts it from the beginning, unlike resuming.
        Assert.True(_sm.Bg_AudioSource.Time < 0.05f);
    }

    [Fact]
    public void A_second_copy_destroys_itself()
    {
        Wake();
        var other = new GameObject("Other").AddComponent<SoundManager>();
        _host.Step();
        Assert.False(other.IsAlive());
        Assert.Same(_sm, SoundManager.instance);
        // The surviving manager has moved to the scene that is kept across scene loads.
        Assert.Equal("DontDestroyOnLoad", _sm.GameObject.Scene.Name);
    }
}
