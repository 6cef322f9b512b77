using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The mixer side of one audio source: its settings, its main voice (the clip that
/// <see cref="Play"/> restarts) and its overlapping one-shots. Game thread only.
/// </summary>
public sealed class MixerChannel
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _mainIndex = -1;
    private int _mainSerial;

    internal MixerChannel(Mixer mixer)
    {
        Mixer = mixer;
    }

    public Mixer Mixer { get; }

    /// <summary>0..1; applies to the main clip and to one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time, 0 holds the voice silent.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, Mixer.MaxPitch) : 0f;
    }

    /// <summary>Whether the main clip wraps at its end. Read live, so clearing it lets the clip run out.</summary>
    public bool Loop { get; set; }

    /// <summary>When set, the listener volume does not scale this channel.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>0 = plain stereo, 1 = fully placed in the world at <see cref="Position"/>.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>World position of the emitter (used when <see cref="SpatialBlend"/> is above 0).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Within this distance the emitter is heard at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Beyond this distance the emitter is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.02f, value) : 500f;
    }

    /// <summary>True while the main clip sounds (not paused, not stopped, not run out).</summary>
    public bool IsPlaying => Mixer.IsLive(_mainIndex, _mainSerial, out bool paused) && !paused;

    /// <summary>True while the main clip is paused and can be resumed.</summary>
    public bool IsPaused => Mixer.IsLive(_mainIndex, _mainSerial, out bool paused) && paused;

    /// <summary>The clip of the main voice, while it exists.</summary>
    public AudioClip? CurrentClip => Mixer.IsLive(_mainIndex, _mainSerial, out _) ? Mixer.VoiceClip(_mainIndex) : null;

    /// <summary>Playback position of the main clip in seconds; 0 when nothing plays.</summary>
    public double Time
    {
        get => Mixer.IsLive(_mainIndex, _mainSerial, out _) ? Mixer.VoiceSeconds(_mainIndex) : 0d;
        set
        {
            if (Mixer.IsLive(_mainIndex, _mainSerial, out _))
                Mixer.Seek(_mainIndex, value);
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning as the main clip, replacing any main clip.</summary>
    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Mixer.IsLive(_mainIndex, _mainSerial, out _))
            Mixer.Release(_mainIndex);
        _mainIndex = Mixer.Allocate(this, clip, isMain: true, volumeScale: 1f, out _mainSerial);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this channel plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        Mixer.Allocate(this, clip, isMain: false, volumeScale: scale, out _);
    }

    /// <summary>Pauses the main clip and every one-shot of this channel where they are.</summary>
    public void Pause() => Mixer.SetPaused(this, true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => Mixer.SetPaused(this, false);

    /// <summary>Stops the main clip and every one-shot (with a fade of a few milliseconds).</summary>
    public void Stop()
    {
        Mixer.ReleaseChannel(this);
        _mainIndex = -1;
    }

    /// <summary>Voices of this channel still sounding or held, the fading ones included.</summary>
    public int VoiceCount => Mixer.CountVoices(this);
}
