namespace Furrow.Engine;

/// <summary>Plays a clip on its audio source while an audio clip runs, its volume following the blend weight.</summary>
public sealed class AudioTrack : TrackAsset
{
    public override Type ClipType => typeof(AudioTrackClip);

    public override Type? DefaultBinding => typeof(AudioSource);

    public override TrackMixer CreateTrackMixer(int inputCount) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private AudioTrackClip? _playing;

        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            if (bound is not AudioSource source)
                return;
            AudioTrackClip? best = Heaviest<AudioTrackClip>(inputs, out float weight);
            if (!ReferenceEquals(best, _playing))
            {
                if (_playing is not null)
                    source.Stop();
                _playing = null;
                // A jump (a skip to the end) lands on the clip without hearing it start.
                if (best is not null && !frame.Jumped && !frame.AtEnd)
                {
                    source.Clip = best.Clip;
                    source.Volume = best.Volume * weight;
                    source.Play();
                    _playing = best;
                }
            }
            if (_playing is not null)
                source.Volume = _playing.Volume * weight;
        }

        public override void OnStop(object? bound)
        {
            if (bound is AudioSource source && _playing is not null)
                source.Stop();
            _playing = null;
        }

        public override void OnPause(object? bound, bool paused)
        {
            if (bound is not AudioSource source || _playing is null)
                return;
            if (paused)
                source.Pause();
            else
                source.UnPause();
        }
    }
}

/// <summary>A sound to play for the clip's span, at a volume.</summary>
public sealed class AudioTrackClip : PlainClip
{
    public AudioClip? Clip;
    public float Volume = 1f;

    protected internal override IEnumerable<string> Check(SequenceClip clip)
    {
        if (Clip is null)
            yield return "AudioTrackClip.Clip: name the sound, { \"asset\": \"clip:NAME\" }";
        if (Volume is < 0f or > 1f)
            yield return "AudioTrackClip.Volume: expected 0 to 1";
    }
}
