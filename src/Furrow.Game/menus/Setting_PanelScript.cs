using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The menu's settings dialog: on/off button pairs for music and sound, a tick on the one that
/// holds. Reads the stored flags each time it opens, so it always agrees with the pause panel.
/// </summary>
public sealed class Setting_PanelScript : Behaviour
{
    public GameObject? MusicOn_Tick;
    public GameObject? MusicOff_Tick;
    public GameObject? SoundOn_Tick;
    public GameObject? SoundOff_Tick;

    protected override void OnEnable()
    {
        music_check();
        Sound_check();
    }

    public void MusicBtn_Click(bool val)
    {
        // The click comes first, so muting still sounds the press that did it.
        SoundManager.instance?.ButtonClickSound_Play();
        PrefKeys.Set_Music(!val);
        music_check();
    }

    public void SoundBtn_Click(bool val)
    {
        SoundManager.instance?.ButtonClickSound_Play();
        PrefKeys.Set_Sound(!val);
        Sound_check();
    }

    public void music_check()
    {
        bool muted = PrefKeys.IsMusic_Mute();
        MusicOn_Tick?.SetActive(!muted);
        MusicOff_Tick?.SetActive(muted);
        SoundManager.instance?.Bg_Mute(muted);
    }

    public void Sound_check()
    {
        bool muted = PrefKeys.IsSound_Mute();
        SoundOn_Tick?.SetActive(!muted);
        SoundOff_Tick?.SetActive(muted);
        SoundManager.instance?.Sound_Mute(muted);
    }
}
