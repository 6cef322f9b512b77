namespace Furrow.Engine;

/// <summary>
/// Where the game is heard from (the enabled listener that was switched on last), and the
/// global volume of every source that does not ignore it.
/// </summary>
public class AudioListener : Behaviour
{
    /// <summary>0..1; 0 silences every source except those with <see cref="AudioSource.IgnoreListenerVolume"/>.</summary>
    public static float Volume
    {
        get => AudioSystem.Mixer.ListenerVolume;
        set => AudioSystem.Mixer.ListenerVolume = value;
    }

    protected internal override void OnEnable() => AudioSystem.SetListener(this);

    protected internal override void OnDisable() => AudioSystem.ClearListener(this);

    protected internal override void OnDestroy() => AudioSystem.ClearListener(this);
}
