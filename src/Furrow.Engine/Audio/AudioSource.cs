namespace Furrow.Engine;

/// <summary>
/// Plays clips through the shared mixer. The public fields are scene data; they reach the mixer
/// when a sound starts and once per mixed frame, so changing <see cref="Pitch"/> or
/// <see cref="Volume"/> from a component takes effect within the frame.
/// A source sounds only while its object is active and it is enabled: switching it off stops it.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate, 0..3: 2 is an octave up in half the time; 0 holds the sound silent.</summary>
    public float Pitch = 1f;

    /// <summary>Play <see cref="Clip"/> from the start whenever the source is switched on.</summary>
    public bool PlayOnEnable;

    /// <summary>Not scaled by <see cref="AudioListener.Volume"/> (music and jingles).</summary>
    public bool IgnoreListenerVolume;

    /// <summary>0 = heard the same everywhere, 1 = placed at this object and attenuated with distance.</summary>
    public float SpatialBlend;

    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    private MixerChannel? _channel;
    internal int RegistryIndex = -1;

    /// <summary>True while the main clip sounds (one-shots do not count).</summary>
    public bool IsPlaying => _channel is not null && _channel.IsPlaying;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => _channel is null ? 0f : (float)_channel.Time;
        set => _channel?.Time = value;
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (a playing or paused clip restarts).</summary>
    public void Play()
    {
        if (Clip is null || !CanSound())
            return;
        MixerChannel ch = Channel();
        Push(ch);
        ch.Play(Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once, mixed over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound())
            return;
        MixerChannel ch = Channel();
        Push(ch);
        ch.PlayOneShot(clip, volumeScale);
    }

    public void Pause() => _channel?.Pause();

    /// <summary>Continues a paused clip where it stopped.</summary>
    public void UnPause() => _channel?.UnPause();

    public void Stop() => _channel?.Stop();

    // Its mixer channel is made while it waits switched off (a warning that sounds late in a level).
    internal override bool PreparesWithScene => true;

    internal override void PrepareWhileOff() => _channel ??= AudioSystem.Mixer.CreateChannel();

    protected internal override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        _channel?.Stop();
        AudioSystem.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _channel?.Stop();
        AudioSystem.Unregister(this);
    }

    /// <summary>Copies the scene data into the mixer channel; the audio system calls it before mixing.</summary>
    internal void Sync()
    {
        if (_channel is not null)
            Push(_channel);
    }

    private bool CanSound() => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    private MixerChannel Channel()
    {
        AudioSystem.Register(this);
        return _channel ??= AudioSystem.Mixer.CreateChannel();
    }

    private void Push(MixerChannel ch)
    {
        ch.Volume = Volume;
        ch.Pitch = Pitch;
        ch.Loop = Loop;
        ch.IgnoreListenerVolume = IgnoreListenerVolume;
        ch.SpatialBlend = SpatialBlend;
        ch.MinDistance = MinDistance;
        ch.MaxDistance = MaxDistance;
        if (SpatialBlend > 0f)
            ch.Position = Transform.Position;
    }
}
