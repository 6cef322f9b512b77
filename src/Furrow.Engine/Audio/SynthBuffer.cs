namespace Furrow.Engine;

/// <summary>
/// A float canvas that recipes draw notes and noises onto, then turn into an <see cref="AudioClip"/>.
/// A looping canvas wraps writes past its end onto its start, so notes that ring over the loop
/// point continue seamlessly when the clip repeats.
/// </summary>
public sealed class SynthBuffer
{
    private const float Sqrt2 = 1.41421356f;

    private readonly Dictionary<NoteKey, float[]> _notes = [];
    private bool _finished;

    public SynthBuffer(double seconds, int channels = 2, bool loop = false)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo");
        Frames = Math.Max(1, Synth.Frames(seconds));
        Channels = channels;
        IsLoop = loop;
        Data = new float[Frames * channels];
    }

    public int Frames { get; }

    public int Channels { get; }

    public bool IsLoop { get; }

    public double Seconds => (double)Frames / Mixer.SampleRate;

    public float[] Data { get; }

    /// <summary>Adds one sample at <paramref name="frame"/>, panned -1 (left) .. 1 (right).</summary>
    public void Add(int frame, float value, float pan = 0f)
    {
        if (Channels == 1)
        {
            AddPanned(frame, value, value);
            return;
        }
        PanGains(pan, out float l, out float r);
        AddPanned(frame, value * l, value * r);
    }

    /// <summary>
    /// Sounds one note: <paramref name="held"/> seconds plus the envelope's release, optionally
    /// gliding to <paramref name="glideTo"/> Hz over the held part. Identical notes are
    /// synthesized once per canvas and then only placed, which keeps tunes quick to make.
    /// </summary>
    public void Note(double start, double held, double frequency, Instrument instrument, float gain, float pan = 0f, double glideTo = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (frequency <= 0 || held <= 0 || gain == 0f)
            return;
        var key = new NoteKey(instrument, frequency, held, glideTo);
        if (!_notes.TryGetValue(key, out float[]? wave))
        {
            wave = RenderNote(instrument, frequency, held, glideTo);
            _notes[key] = wave;
        }
        PanGains(pan, out float pl, out float pr);
        if (Channels == 1)
            pl = pr = 1f;
        Place(Synth.Frames(start), wave, gain * pl, gain * pr);
    }

    private static float[] RenderNote(Instrument instrument, double frequency, double held, double glideTo)
    {
        var note = new NoteSynth(instrument, frequency, held, glideTo);
        var wave = new float[note.Length];
        note.Render(wave);
        return wave;
    }

    /// <summary>Adds a mono wave from <paramref name="first"/> on, wrapping on a loop, clipping otherwise.</summary>
    private void Place(int first, ReadOnlySpan<float> wave, float left, float right)
    {
        EnsureOpen();
        int count = wave.Length;
        int src = 0;
        int at = first;
        if (!IsLoop)
        {
            if (at < 0)
            {
                src = -at;
                at = 0;
            }
            int n = Math.Min(wave.Length - src, Frames - at);
            if (n <= 0)
                return;
            count = src + n;
        }
        else
        {
            at %= Frames;
            if (at < 0)
                at += Frames;
        }
        float[] d = Data;
        if (Channels == 1)
        {
            for (int i = src; i < count; i++)
            {
                d[at] += wave[i] * left;
                if (++at == Frames)
                    at = 0;
            }
        }
        else
        {
            for (int i = src; i < count; i++)
            {
                float w = wave[i];
                d[2 * at] += w * left;
                d[(2 * at) + 1] += w * right;
                if (++at == Frames)
                    at = 0;
            }
        }
    }

    /// <summary>Plays a parsed tune with the given beat length, starting at <paramref name="start"/> seconds.</summary>
    public void Play(IReadOnlyList<SeqNote> notes, double beatSeconds, Instrument instrument, float gain,
        float pan = 0f, double start = 0, double legato = 0.9, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(notes);
        foreach (SeqNote n in notes)
        {
            double f = Synth.MidiToFrequency(n.Midi + transpose);
            Note(start + (n.Beat * beatSeconds), n.Beats * beatSeconds * legato, f, instrument, gain, pan);
        }
    }

    public void Play(string tune, double beatSeconds, Instrument instrument, float gain,
        float pan = 0f, double start = 0, double legato = 0.9, int transpose = 0)
        => Play(NoteSequence.Parse(tune), beatSeconds, instrument, gain, pan, start, legato, transpose);

    /// <summary>Adds a mono signal (a noise bed, an engine) from <paramref name="start"/> seconds on.</summary>
    public void AddSignal(ReadOnlySpan<float> mono, double start, float gain, float pan = 0f)
    {
        PanGains(pan, out float pl, out float pr);
        if (Channels == 1)
            pl = pr = 1f;
        Place(Synth.Frames(start), mono, gain * pl, gain * pr);
    }

    /// <summary>A filtered noise burst shaped by an envelope.</summary>
    public void Noise(double start, double held, Envelope envelope, float gain, Biquad filter, uint seed, float pan = 0f)
    {
        int first = Synth.Frames(start);
        int total = Synth.Frames(held + Math.Max(envelope.Release, Envelope.MinAttack));
        var rng = new SynthNoise(seed);
        PanGains(pan, out float pl, out float pr);
        if (Channels == 1)
            pl = pr = 1f;
        for (int b = 0; b < total; b += NoteSynth.ControlFrames)
        {
            int n = Math.Min(NoteSynth.ControlFrames, total - b);
            float e0 = envelope.At((double)b / Mixer.SampleRate, held);
            float e1 = envelope.At((double)(b + n) / Mixer.SampleRate, held);
            for (int j = 0; j < n; j++)
            {
                float e = e0 + ((e1 - e0) * j / n);
                float s = filter.Process(rng.Next()) * e * gain;
                AddPanned(first + b + j, s * pl, s * pr);
            }
        }
    }

    /// <summary>
    /// A few fading, ping-ponged repeats of the whole canvas: a cheap sense of space for tunes.
    /// On a looping canvas the repeats wrap round, so the loop stays seamless.
    /// </summary>
    public void Echo(double delaySeconds, float feedback, int taps = 3)
    {
        EnsureOpen();
        int delay = Math.Max(1, Synth.Frames(delaySeconds));
        float[] dry = (float[])Data.Clone();
        float level = 1f;
        for (int k = 1; k <= taps; k++)
        {
            level *= feedback;
            int shift = delay * k;
            bool swap = Channels == 2 && (k & 1) == 1;
            int to = shift % Frames;
            int end = IsLoop ? Frames : Frames - shift;
            for (int i = 0; i < end; i++, to++)
            {
                if (to == Frames)
                    to = 0;
                if (Channels == 1)
                {
                    Data[to] += dry[i] * level;
                }
                else
                {
                    Data[2 * to] += dry[(2 * i) + (swap ? 1 : 0)] * level;
                    Data[(2 * to) + 1] += dry[(2 * i) + (swap ? 0 : 1)] * level;
                }
            }
        }
    }

    /// <summary>
    /// Scales the canvas to <paramref name="peak"/> (0 keeps it as is) and wraps it in a clip;
    /// a one-shot also fades its last few milliseconds so it ends on silence. The clip takes
    /// over the samples, so the canvas is finished afterwards.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        EnsureOpen();
        _finished = true;
        float[] data = Data;
        if (!IsLoop)
        {
            int fade = Math.Min(Frames, Synth.Frames(0.004));
            for (int i = 0; i < fade; i++)
            {
                float g = (float)i / fade;
                int frame = Frames - 1 - i;
                for (int c = 0; c < Channels; c++)
                    data[(frame * Channels) + c] *= g;
            }
        }
        if (peak > 0)
        {
            float max = 0f;
            foreach (float s in data)
                max = Math.Max(max, Math.Abs(s));
            if (max > 1e-9f)
            {
                float scale = peak / max;
                for (int i = 0; i < data.Length; i++)
                    data[i] *= scale;
            }
        }
        _notes.Clear();
        return AudioClip.Pcm16(name, data, Channels);
    }

    private void EnsureOpen()
    {
        if (_finished)
            throw new InvalidOperationException("this canvas has already been turned into a clip");
    }

    private void AddPanned(int frame, float left, float right)
    {
        EnsureOpen();
        if (IsLoop)
        {
            frame %= Frames;
            if (frame < 0)
                frame += Frames;
        }
        else if ((uint)frame >= (uint)Frames)
        {
            return;
        }
        if (Channels == 1)
        {
            Data[frame] += left;
        }
        else
        {
            Data[2 * frame] += left;
            Data[(2 * frame) + 1] += right;
        }
    }

    /// <summary>Equal-power pan gains, scaled so the centre keeps full level.</summary>
    internal static void PanGains(float pan, out float left, out float right)
    {
        float p = Math.Clamp(pan, -1f, 1f);
        double angle = (p + 1) * Math.PI / 4;
        left = (float)Math.Cos(angle) * Sqrt2;
        right = (float)Math.Sin(angle) * Sqrt2;
    }

    private readonly record struct NoteKey(Instrument Instrument, double Frequency, double Held, double GlideTo);
}
