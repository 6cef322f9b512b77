namespace Furrow.Engine;

/// <summary>Oscillators and small helpers that the sound recipes are built from.</summary>
public static class Synth
{
    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    public static double MidiToFrequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// The frequency nearest to <paramref name="frequency"/> that fits a whole number of periods
    /// into <paramref name="loopSeconds"/>, so a looped oscillator joins its own start.
    /// </summary>
    public static double LoopFrequency(double frequency, double loopSeconds)
    {
        double periods = Math.Max(1, Math.Round(frequency * loopSeconds));
        return periods / loopSeconds;
    }

    /// <summary>
    /// One sample of a band-limited oscillator at <paramref name="phase"/> (in cycles, 0..1);
    /// <paramref name="increment"/> is the phase step per sample. Noise is not an oscillator.
    /// </summary>
    public static float Oscillator(Waveform wave, double phase, double increment)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Saw:
                return (float)((2 * phase) - 1 - PolyBlep(phase, increment));
            case Waveform.Square:
            {
                double v = phase < 0.5 ? 1 : -1;
                v += PolyBlep(phase, increment);
                double half = phase + 0.5;
                if (half >= 1)
                    half -= 1;
                v -= PolyBlep(half, increment);
                return (float)v;
            }
            case Waveform.Triangle:
            {
                double p = phase + 0.25;
                if (p >= 1)
                    p -= 1;
                return (float)(1 - (4 * Math.Abs(p - 0.5)));
            }
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Folds a signal of <paramref name="loopFrames"/> plus a tail into a loop: the tail is
    /// cross-faded (equal power, for uncorrelated noise) over the head, so the last frame leads
    /// straight into the first.
    /// </summary>
    public static float[] CrossfadeLoop(ReadOnlySpan<float> signal, int loopFrames)
    {
        CheckLoop(signal.Length, loopFrames);
        float[] loop = signal[..loopFrames].ToArray();
        Fold(loop, signal[loopFrames..]);
        return loop;
    }

    /// <summary>As <see cref="CrossfadeLoop"/>, folding the tail over the head of <paramref name="signal"/> itself; returns the loop (its head).</summary>
    public static Span<float> CrossfadeLoopInPlace(Span<float> signal, int loopFrames)
    {
        CheckLoop(signal.Length, loopFrames);
        Fold(signal[..loopFrames], signal[loopFrames..]);
        return signal[..loopFrames];
    }

    private static void CheckLoop(int length, int loopFrames)
    {
        if (loopFrames <= 0 || length < loopFrames)
            throw new ArgumentException("the signal must be at least one loop long");
    }

    private static void Fold(Span<float> head, ReadOnlySpan<float> tail)
    {
        int fade = Math.Min(tail.Length, head.Length);
        for (int i = 0; i < fade; i++)
        {
            double w = (i + 0.5) / fade * (Math.PI / 2);
            head[i] = (float)((head[i] * Math.Sin(w)) + (tail[i] * Math.Cos(w)));
        }
    }

    /// <summary>sin(2π·phase) from a table with linear interpolation: far cheaper than Math.Sin, error below 1e-6.</summary>
    public static float Sine(double phase)
    {
        double p = (phase - Math.Floor(phase)) * SineTableSize;
        int i = (int)p;
        float f = (float)(p - i);
        float a = s_sine[i];
        return a + ((s_sine[i + 1] - a) * f);
    }

    private const int SineTableSize = 4096;

    private static readonly float[] s_sine = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++)
            t[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        return t;
    }

    /// <summary>Seconds to frames at the mixer's rate.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * Mixer.SampleRate);

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }
        return 0;
    }
}
