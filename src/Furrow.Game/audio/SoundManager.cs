/*
 * Plays music, jingles and interface sounds for callers that reach it through the static instance.
 * Awake claims that slot, and Start then applies the stored mute flags, but only on the copy that
 * holds it. Muting takes two routes: the sound flag drives the global listener volume, while the
 * music flag is checked before music or a jingle starts. Music and jingle sources therefore ignore
 * the listener volume.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The game's shared audio: music, button sounds, jingles, reward and typing sounds. One copy
/// lives for the whole run; sound effects mute through the listener volume, music by not playing.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioSource? Sound_AudioSource;
    public AudioSource? Bg_AudioSource;
    public AudioSource? VcDe_AudioSource;
    public AudioClip? MainMenu_Music;
    public AudioClip? GamePlay_Music;
    public AudioClip? RobotMusic;
    public AudioClip[] Rewarded_Sound = [];
    public AudioClip? ButtonClick_Sound;
    public AudioClip? NextBtn_ClickSound;
    public AudioClip[] SongsMusic = [];
    public AudioClip[] VictorySounds = [];
    public AudioClip[] DefeatSounds = [];
    public AudioSource? TypingSound;

    /// <summary>
    /// Index into SongsMusic of the song chosen last. It starts at 0 and is advanced before
    /// playing, so the first change picks song 1 when there are several.
    /// </summary>
    [NotSceneData]
    public int MusicCounter;

    protected override void Awake() => Singleton.ClaimSurviving(ref instance, this);

    protected override void Start()
    {
        // A copy that lost the claim must not touch the shared volume or settings.
        if (instance != this)
            return;
        // Without this, muting sound effects would silence the music too, as that sets the
        // listener volume to 0.
        if (Bg_AudioSource is not null)
            Bg_AudioSource.IgnoreListenerVolume = true;
        if (VcDe_AudioSource is not null)
            VcDe_AudioSource.IgnoreListenerVolume = true;
        if (PrefKeys.IsMusic_Mute())
            Bg_AudioSource?.Stop();
        if (PrefKeys.IsSound_Mute())
            AudioListener.Volume = 0f;
        GameSettings.Apply();
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the slot; otherwise destroying a duplicate would cut callers off
        // from the live copy.
        if (instance == this)
            instance = null;
    }

    public void PlayBg_Music(AudioClip? audioClip)
    {
        // While music is muted the new clip is not stored either, so the source keeps its previous
        // one.
        if (PrefKeys.IsMusic_Mute() || Bg_AudioSource is null)
            return;
        Bg_AudioSource.Clip = audioClip;
        Bg_AudioSource.Play();
    }

    public void Pause_BgMusic() => Bg_AudioSource?.Pause();

    public void Resume_BgMusic() => Bg_AudioSource?.UnPause();

    public void ButtonClickSound_Play() => Sound_AudioSource?.PlayOneShot(ButtonClick_Sound);

    public void Next_ButtonClickSound_Play() => Sound_AudioSource?.PlayOneShot(NextBtn_ClickSound);

    public void PlaySound(AudioClip? audioClip) => Sound_AudioSource?.PlayOneShot(audioClip);

    public void Rewarded_Sound_Play()
    {
        // An empty array has no valid index to draw.
        if (Rewarded_Sound.Length > 0)
            Sound_AudioSource?.PlayOneShot(Rewarded_Sound[Random.Range(0, Rewarded_Sound.Length)]);
    }

    public void Victory() => Jingle(VictorySounds);

    public void Defeat() => Jingle(DefeatSounds);

    private void Jingle(AudioClip[] clips)
    {
        if (clips.Length == 0)
            return;
        // Drawn before the mute check, so the random sequence advances whether or not the jingle
        // is heard.
        AudioClip clip = clips[Random.Range(0, clips.Length)];
        if (PrefKeys.IsMusic_Mute() || VcDe_AudioSource is null)
            return;
        VcDe_AudioSource.Clip = clip;
        VcDe_AudioSource.Play();
    }

    public void Typing() => TypingSound?.Play();

    public void CarTruckMusicChanger()
    {
        if (SongsMusic.Length == 0)
            return;
        // Steps forward and wraps: three songs go 0, 1, 2, 0, and a single song stays at 0 and
        // starts again.
        MusicCounter = MusicCounter < SongsMusic.Length - 1 ? MusicCounter + 1 : 0;
        PlayBg_Music(SongsMusic[MusicCounter]);
    }

    /// <summary>Applies the stored music flag; acts only when <paramref name="Val"/> agrees with it.</summary>
    public void Bg_Mute(bool Val)
    {
        bool muted = PrefKeys.IsMusic_Mute();
        if (!Val)
        {
            if (muted)
                return;
            PrefKeys.Set_Music(false);
            // Checked so that music already playing is not restarted from the beginning.
            if (Bg_AudioSource is not null && !Bg_AudioSource.IsPlaying)
                Bg_AudioSource.Play();
        }
        else if (muted)
        {
            PrefKeys.Set_Music(true);
            Bg_AudioSource?.Stop();
        }
    }

    /// <summary>Applies the stored sound flag; acts only when <paramref name="val"/> agrees with it.</summary>
    public void Sound_Mute(bool val)
    {
        bool muted = PrefKeys.IsSound_Mute();
        if (val)
        {
            if (!muted)
                return;
            PrefKeys.Set_Sound(true);
            // Reaches only sources that follow the listener volume; music and jingles carry on.
            AudioListener.Volume = 0f;
        }
        else if (!muted)
        {
            PrefKeys.Set_Sound(false);
            AudioListener.Volume = 1f;
        }
    }
}
