/*
 * Filters a signal one sample at a time. The factories and Set methods turn a frequency and q into
 * normalized coefficients through Prepare and Set, and Process applies them while carrying two
 * state values between calls. Being a mutable struct, a copy carries its own state, so keep
 * calling Process on the same variable. A default instance has zero coefficients and outputs
 * silence.
 */
namespace Furrow.Engine;

/// <summary>Second-order filter (RBJ cookbook forms), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(double frequency, double q = 0.7071, int sampleRate = Mixer.SampleRate)
    {
        var f = default(Biquad);
        f.SetLowPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(double frequency, double q = 0.7071, int sampleRate = Mixer.SampleRate)
    {
        var f = default(Biquad);
        f.SetHighPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad BandPass(double frequency, double q = 1, int sampleRate = Mixer.SampleRate)
    {
        var f = default(Biquad);
        f.SetBandPass(frequency, q, sampleRate);
        return f;
    }

    /// <summary>Changes the cut-off while keeping the state, for swept filters.</summary>
    public void SetLowPass(double frequency, double q = 0.7071, int sampleRate = Mixer.SampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double frequency, double q = 0.7071, int sampleRate = Mixer.SampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with a peak gain of 1.</summary>
    public void SetBandPass(double frequency, double q = 1, int sampleRate = Mixer.SampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>
    /// Order matters: _z1 must take the old _z2 before that is overwritten, and both need the new
    /// output y.
    /// </summary>
    public float Process(float x)
    {
        float y = (_b0 * x) + _z1;
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }

    /// <summary>
    /// Clamping keeps the frequency below half the sample rate: at 48000, a request for 30000
    /// becomes 21600. The floor on q avoids dividing by zero.
    /// </summary>
    private static void Prepare(double frequency, double q, int sampleRate, out double cos, out double alpha)
    {
        double f = Math.Clamp(frequency, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }

    /// <summary>
    /// Dividing by a0 here spares Process a division per sample; callers pass 1 + alpha, which
    /// stays above zero. The state is left untouched, so retuning mid-signal continues from it.
    /// </summary>
    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }
}
