using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Music and sound toggles (the pause panel's). Reads the stored flags each time it is shown;
/// setting a toggle to the state just stored does not report back, so nothing flips twice.
/// </summary>
public sealed class volume_and_Sound : Behaviour
{
    public Toggle? Music;
    public Toggle? Sound;

    [NotSceneData]
    public bool music;

    [NotSceneData]
    public bool sound;

    protected override void OnEnable()
    {
        music_check();
        Sound_check();
    }

    public void music_Toggle()
    {
        music = !music;
        PrefKeys.Set_Music(!music);
        music_check();
    }

    public void sound_Toggle()
    {
        sound = !sound;
        PrefKeys.Set_Sound(!sound);
        Sound_check();
    }

    public void music_check()
    {
        bool muted = PrefKeys.IsMusic_Mute();
        Music?.SetIsOnWithoutNotify(!muted);
        music = !muted;
        SoundManager.instance?.Bg_Mute(muted);
    }

    public void Sound_check()
    {
        bool muted = PrefKeys.IsSound_Mute();
        Sound?.SetIsOnWithoutNotify(!muted);
        sound = !muted;
        SoundManager.instance?.Sound_Mute(muted);
    }
}
