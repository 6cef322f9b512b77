using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// One note of an <see cref="Instrument"/>, synthesized in order and able to stop and go on at any
/// sample: the whole state (phases, filter, envelope step) lives here. A canvas renders a note in
/// one go; a streamed song renders each of its notes a block at a time, with the same samples.
/// </summary>
internal struct NoteSynth
{
    /// <summary>The envelope and pitch are worked out once per this many samples and ramped between.</summary>
    public const int ControlFrames = 32;

    private const int InlinePartials = 8;

    private Instrument _instrument;
    private double _frequency;
    private double _held;
    private double _glideTo;
    private double _detuneRatio;
    private int _partialCount;

    private int _pos;
    private int _blockEnd;
    private bool _ended;
    private double _phase, _phase2, _phaseSub;
    private double _inc, _inc2;
    private float _e, _de;
    private Biquad _lp;
    private SynthNoise _rng;
    private PartialPhases _partialPhase;
    private PartialLevels _partialLevel;

    // An instrument with more partials than fit inline keeps them here (made once per note).
    private double[]? _extraPhase;
    private float[]? _extraLevel;

    public NoteSynth(Instrument instrument, double frequency, double held, double glideTo)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        _instrument = instrument;
        _frequency = frequency;
        _held = held;
        _glideTo = glideTo;
        _detuneRatio = Math.Pow(2, instrument.Detune / 1200.0);
        _partialCount = instrument.Partials is null ? 0 : instrument.Partials.Length / 2;
        Length = Frames(instrument, held);
        _lp = instrument.Cutoff > 0 ? Biquad.LowPass(instrument.Cutoff) : default;
        _rng = new SynthNoise((uint)(frequency * 1000) + 17);
        if (_partialCount > InlinePartials)
        {
            _extraPhase = new double[_partialCount];
            _extraLevel = new float[_partialCount];
        }
    }

    /// <summary>Samples of the note: the held part and the release.</summary>
    public int Length { get; }

    /// <summary>The next sample <see cref="Render"/> writes.</summary>
    public readonly int Position => _pos;

    /// <summary>Whether the note was made (a default value is no note).</summary>
    public readonly bool IsSet => _instrument is not null;

    /// <summary>A copy that goes on independently of this one.</summary>
    public readonly NoteSynth Copy()
    {
        NoteSynth c = this;
        if (_extraPhase is not null)
        {
            c._extraPhase = (double[])_extraPhase.Clone();
            c._extraLevel = (float[])_extraLevel!.Clone();
        }
        return c;
    }

    public static int Frames(Instrument instrument, double held) => Synth.Frames(held + Math.Max(instrument.Envelope.Release, Envelope.MinAttack));

    /// <summary>Writes the next <c>dst.Length</c> samples (zeros once the note is over).</summary>
    public void Render(Span<float> dst)
    {
        int i = 0;
        while (i < dst.Length)
        {
            if (_ended || _pos >= Length)
            {
                dst[i..].Clear();
                _pos += dst.Length - i;
                return;
            }
            if (_pos == _blockEnd)
            {
                BeginBlock();
                continue;
            }
            int n = Math.Min(_blockEnd - _pos, dst.Length - i);
            Run(dst.Slice(i, n));
            i += n;
        }
    }

    /// <summary>Moves on <paramref name="count"/> samples without keeping them (the state needs every one).</summary>
    public void Skip(int count)
    {
        Span<float> scratch = stackalloc float[256];
        while (count > 0 && !_ended && _pos < Length)
        {
            int n = Math.Min(count, scratch.Length);
            Render(scratch[..n]);
            count -= n;
        }
        if (count > 0)
            _pos += count;
    }

    private void BeginBlock()
    {
        int b = _pos;
        int n = Math.Min(ControlFrames, Length - b);
        Envelope env = _instrument.Envelope;
        double t0 = (double)b / Mixer.SampleRate;
        float e = env.At(t0, _held);
        float e1 = env.At((double)(b + n) / Mixer.SampleRate, _held);
        if (e == 0f && e1 == 0f && t0 > _held)
        {
            _ended = true;
            return;
        }
        _e = e;
        _de = (e1 - e) / n;

        double f = _frequency;
        if (_glideTo > 0)
            f *= Math.Pow(_glideTo / _frequency, Math.Min(1, t0 / _held));
        if (_instrument.Vibrato > 0)
        {
            double fadeIn = Math.Min(1, t0 / 0.2);
            f *= Math.Pow(2, _instrument.Vibrato * fadeIn * Math.Sin(2 * Math.PI * _instrument.VibratoRate * t0) / 12);
        }
        _inc = f / Mixer.SampleRate;
        _inc2 = _inc * _detuneRatio;
        float[]? partials = _instrument.Partials;
        if (partials is not null)
        {
            Span<float> level = Levels();
            for (int p = 0; p < level.Length; p++)
                level[p] = partials[(2 * p) + 1] * (float)Math.Exp(-t0 * partials[2 * p] * 0.9);
        }
        _blockEnd = b + n;
    }

    private void Run(Span<float> dst)
    {
        Instrument ins = _instrument;
        Waveform shape = ins.Wave;
        bool detuned = ins.Detune != 0f;
        bool filtered = ins.Cutoff > 0;
        float sub = ins.Sub;
        float[]? partials = ins.Partials;
        Span<double> partialPhase = Phases();
        Span<float> partialLevel = Levels();
        double phase = _phase, phase2 = _phase2, phaseSub = _phaseSub;
        double inc = _inc, inc2 = _inc2;
        float e = _e, de = _de;
        Biquad lp = _lp;
        SynthNoise rng = _rng;

        for (int j = 0; j < dst.Length; j++)
        {
            float v;
            if (shape == Waveform.Noise)
            {
                v = rng.Next();
            }
            else
            {
                v = Synth.Oscillator(shape, phase, inc);
                if (detuned)
                {
                    v = 0.5f * (v + Synth.Oscillator(shape, phase2, inc2));
                    phase2 += inc2;
                    if (phase2 >= 1)
                        phase2 -= 1;
                }
            }
            if (sub > 0f)
            {
                v += sub * Synth.Sine(phaseSub);
                phaseSub += inc * 0.5;
                if (phaseSub >= 1)
                    phaseSub -= 1;
            }
            if (partials is not null)
            {
                for (int p = 0; p < partialPhase.Length; p++)
                {
                    v += partialLevel[p] * Synth.Sine(partialPhase[p]);
                    partialPhase[p] += inc * partials[2 * p];
                    if (partialPhase[p] >= 1)
                        partialPhase[p] -= Math.Floor(partialPhase[p]);
                }
            }
            if (filtered)
                v = lp.Process(v);
            phase += inc;
            if (phase >= 1)
                phase -= 1;
            dst[j] = v * e;
            e += de;
        }

        _phase = phase;
        _phase2 = phase2;
        _phaseSub = phaseSub;
        _e = e;
        _lp = lp;
        _rng = rng;
        _pos += dst.Length;
    }

    [UnscopedRef]
    private Span<double> Phases() => _extraPhase ?? ((Span<double>)_partialPhase)[.._partialCount];

    [UnscopedRef]
    private Span<float> Levels() => _extraLevel ?? ((Span<float>)_partialLevel)[.._partialCount];

    [InlineArray(InlinePartials)]
    private struct PartialPhases
    {
        private double _first;
    }

    [InlineArray(InlinePartials)]
    private struct PartialLevels
    {
        private float _first;
    }
}
