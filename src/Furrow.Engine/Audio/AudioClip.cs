namespace Furrow.Engine;

/// <summary>
/// PCM samples (interleaved when stereo) that sources play. Immutable once made, so the
/// mixer can read it without copying. Synthesized sounds and songs are kept as 16-bit integers
/// (<see cref="Pcm16"/>: what the sound device plays anyway, at half the memory of floats); a clip
/// made from floats keeps them exactly. Scene files name the game's clips as {"asset": "clip:NAME"}.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Full scale of a 16-bit sample: 1 (or -1) is stored as this (or its negative).</summary>
    public const float FullScale = 32767f;

    /// <summary>Multiplies a stored 16-bit sample back to the -1..1 range.</summary>
    internal const float FromPcm = 1f / FullScale;

    private readonly float[]? _samples;
    private readonly short[]? _pcm;
    private readonly SongScore? _score;
    private readonly int _channels;
    private readonly int _sampleRate;
    private readonly int _frames;

    // Set for a clip made later: every read of its content forwards to the made clip (waiting for it).
    private readonly Lazy<AudioClip>? _later;
    private int _started;

    public AudioClip(string name, float[] samples, int channels, int sampleRate = Mixer.SampleRate)
        : this(name, samples?.Length ?? 0, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    private AudioClip(string name, int length, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (length % channels != 0)
            throw new ArgumentException("the sample count is not a whole number of frames", "samples");
        Name = name;
        _channels = channels;
        _sampleRate = sampleRate;
        _frames = length / channels;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        _later = new Lazy<AudioClip>(() =>
        {
            try
            {
                return make() ?? throw new InvalidOperationException($"the recipe of clip '{name}' made nothing");
            }
            catch
            {
                _failed = true;
                throw;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces once, on a worker after
    /// <see cref="StartMaking"/> or on the first read of its content (whichever comes first; a
    /// reader waits for a making under way). Lets a scene name its sounds without making them.
    /// </summary>
    public static AudioClip Later(string name, Func<AudioClip> make) => new(name, make);

    /// <summary>Whether the samples exist (always, for a clip not made later).</summary>
    public bool IsMade => _later is null || _later.IsValueCreated;

    /// <summary>Whether its making was asked for on a worker (by <see cref="StartMaking"/>).</summary>
    internal bool MakingStarted => Volatile.Read(ref _started) != 0;

    /// <summary>Whether its making failed (every reader of its content gets the error).</summary>
    public bool Failed => _failed;

    private volatile bool _failed;

    /// <summary>
    /// Begins making a later clip on a worker (once; nothing for other clips). Clips are made in
    /// the order asked, by at most <see cref="Workers"/> workers: their float mixes are large, and
    /// making them all at once would raise peak memory for no earlier sound.
    /// </summary>
    public void StartMaking()
    {
        if (_later is null || _later.IsValueCreated || Interlocked.Exchange(ref _started, 1) != 0)
            return;
        s_queue.Enqueue(this);
        if (Interlocked.Increment(ref s_workers) <= Workers)
            ThreadPool.UnsafeQueueUserWorkItem(static _ => MakeQueued(), null);
        else
            Interlocked.Decrement(ref s_workers);
    }

    /// <summary>How many later clips are made at the same time, at most.</summary>
    public const int Workers = 2;

    private static readonly System.Collections.Concurrent.ConcurrentQueue<AudioClip> s_queue = new();
    private static int s_workers;

    private static void MakeQueued()
    {
        while (true)
        {
            while (s_queue.TryDequeue(out AudioClip? c))
            {
                try
                {
                    _ = c._later!.Value;
                }
                catch (Exception)
                {
                    // A failed recipe is kept by the lazy value and thrown to the first reader.
                }
            }
            Interlocked.Decrement(ref s_workers);
            // A clip queued while this worker was leaving would wait for the next request.
            if (s_queue.IsEmpty)
                return;
            if (Interlocked.Increment(ref s_workers) > Workers)
            {
                Interlocked.Decrement(ref s_workers);
                return;
            }
        }
    }

    /// <summary>Makes a later clip now if it is not yet (waiting for a making under way).</summary>
    public AudioClip EnsureMade()
    {
        _ = _later?.Value;
        return this;
    }

    private AudioClip(string name, short[] pcm, int channels, int sampleRate)
        : this(name, pcm.Length, channels, sampleRate)
    {
        _pcm = pcm;
    }

    private AudioClip(SongScore score)
        : this(score.Name, score.Frames * SongScore.Channels, SongScore.Channels, Mixer.SampleRate)
    {
        _score = score;
    }

    /// <summary>A song made while it plays, from its score (16-bit samples, never all at once).</summary>
    internal static AudioClip Streamed(SongScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        return new AudioClip(score);
    }

    /// <summary>Whether the samples are made while the clip plays rather than kept.</summary>
    public bool IsStreamed => _later is null ? _score is not null : _later.Value.IsStreamed;

    /// <summary>A clip stored as 16-bit samples, rounded from -1..1 floats (beyond full scale clips).</summary>
    public static AudioClip Pcm16(string name, ReadOnlySpan<float> samples, int channels, int sampleRate = Mixer.SampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -1f, 1f) * FullScale) : (short)0;
        }
        return new AudioClip(name, pcm, channels, sampleRate);
    }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels => _later is null ? _channels : _later.Value.Channels;

    public int SampleRate => _later is null ? _sampleRate : _later.Value.SampleRate;

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => _later is null ? _frames : _later.Value.Frames;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>
    /// The samples as -1..1 floats (for a 16-bit clip, a fresh copy each time: for inspection; a
    /// streamed clip makes all of them for it).
    /// </summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            if (_later is not null)
                return _later.Value.Samples;
            if (_samples is not null)
                return _samples;
            short[] pcm = _pcm ?? _score!.RenderAll();
            var f = new float[pcm.Length];
            for (int i = 0; i < f.Length; i++)
                f[i] = pcm[i] * FromPcm;
            return f;
        }
    }

    /// <summary>Whether the samples are stored as 16-bit integers.</summary>
    public bool Is16Bit => _later is null ? _pcm is not null || _score is not null : _later.Value.Is16Bit;

    /// <summary>Memory the samples take (for a streamed clip, what it keeps to make them).</summary>
    public int SizeInBytes => _later is not null ? _later.Value.SizeInBytes
        : _pcm is not null ? _pcm.Length * sizeof(short)
        : _score is not null ? _score.SizeInBytes
        : _samples!.Length * sizeof(float);

    /// <summary>Float samples, or null for a 16-bit clip.</summary>
    internal float[]? FloatData => _later is null ? _samples : _later.Value.FloatData;

    /// <summary>16-bit samples, or null for a float or streamed clip.</summary>
    internal short[]? PcmData => _later is null ? _pcm : _later.Value.PcmData;

    /// <summary>The score a streamed clip plays from, or null.</summary>
    internal SongScore? Score => _later is null ? _score : _later.Value.Score;

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
