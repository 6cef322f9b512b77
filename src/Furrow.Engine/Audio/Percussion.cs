/*
 * Builds short drum waveforms once, when the class initializes, and mixes them into a buffer on
 * request. The kick is computed sample by sample, while Hit draws the noisy drums on temporary
 * buffers, once per seed from Make. A public method selects a cached array, through Pick where
 * variants exist, and Place adds it at the given time, gain and pan. The internal accessors return
 * the cached array itself, so callers must only read it.
 */
namespace Furrow.Engine;

/// <summary>
/// Drum hits drawn onto a <see cref="SynthBuffer"/>. Each kind is synthesized once, in a few
/// variants picked by the hit time, so a tune full of drums stays quick to make and reproducible.
/// </summary>
public static class Percussion
{
    private const int Variants = 4;

    /// <summary>
    /// Must stay above s_snare: static fields initialize in textual order, and the snare lambda
    /// runs during that initialization, so it would otherwise see null here.
    /// </summary>
    private static readonly Instrument Body = new(Waveform.Triangle, new Envelope(0.001, 0.05, 0f, 0.05));
    private static readonly float[] s_kick = MakeKick();
    private static readonly float[][] s_snare = Make(seed => Hit(0.3, b =>
    {
        b.Noise(0, 0.01, new Envelope(0.001, 0.06, 0f, 0.12), 0.8f, Biquad.BandPass(2200, 0.7), seed);
        b.Note(0, 0.02, 190, Body, 0.5f, 0f, glideTo: 160);
    }));
    private static readonly float[][] s_clap = Make(seed => Hit(0.3, b =>
    {
        // Three bursts start at 0, 11 and 22 ms, and the longer one below follows at 33 ms, each
        // with a different seed.
        for (int k = 0; k < 3; k++)
            b.Noise(k * 0.011, 0.002, new Envelope(0.001, 0.01, 0f, 0.01), 0.6f, Biquad.BandPass(1400, 1.2), seed + (uint)k);
        b.Noise(0.033, 0.005, new Envelope(0.001, 0.08, 0f, 0.1), 1f, Biquad.BandPass(1300, 1.0), seed + 7);
    }));
    private static readonly float[][] s_hat = Make(seed => Hit(0.1, b =>
        b.Noise(0, 0.003, new Envelope(0.001, 0.025, 0f, 0.04), 1f, Biquad.HighPass(7500, 0.8), seed)));
    private static readonly float[][] s_openHat = Make(seed => Hit(0.35, b =>
        b.Noise(0, 0.003, new Envelope(0.001, 0.12, 0f, 0.18), 1f, Biquad.HighPass(7500, 0.8), seed)));
    private static readonly float[][] s_shaker = Make(seed => Hit(0.1, b =>
        b.Noise(0, 0.012, new Envelope(0.008, 0.03, 0f, 0.04), 1f, Biquad.BandPass(6500, 1.6), seed)));

    public static void Kick(SynthBuffer buffer, double time, float gain) => Place(buffer, s_kick, time, gain, 0f);

    public static void Snare(SynthBuffer buffer, double time, float gain, float pan = 0f) => Place(buffer, Pick(s_snare, time), time, gain, pan);

    public static void Clap(SynthBuffer buffer, double time, float gain, float pan = 0f) => Place(buffer, Pick(s_clap, time), time, gain, pan);

    public static void Hat(SynthBuffer buffer, double time, float gain, bool open = false, float pan = HatPan)
        => Place(buffer, Pick(open ? s_openHat : s_hat, time), time, gain, pan);

    public static void Shaker(SynthBuffer buffer, double time, float gain, float pan = ShakerPan) => Place(buffer, Pick(s_shaker, time), time, gain, pan);

    // The hits themselves, for a song that places them without a canvas (pans as the methods above).
    internal static float[] KickHit => s_kick;

    internal static float[] SnareHit(double time) => Pick(s_snare, time);

    internal static float[] ClapHit(double time) => Pick(s_clap, time);

    internal static float[] HatHit(double time, bool open) => Pick(open ? s_openHat : s_hat, time);

    internal static float[] ShakerHit(double time) => Pick(s_shaker, time);

    internal const float HatPan = 0.2f;
    internal const float ShakerPan = -0.3f;

    private static void Place(SynthBuffer buffer, float[] hit, double time, float gain, float pan)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.AddSignal(hit, time, gain, pan);
    }

    /// <summary>
    /// The same time gives the same variant, and the choice steps every 997 frames: frame 2990
    /// gives 2, frame 2991 gives 3, and frame 3988 wraps back to 0.
    /// </summary>
    private static float[] Pick(float[][] variants, double time) => variants[(int)(Synth.Frames(time) / 997L % Variants)];

    private static float[] MakeKick()
    {
        int total = Synth.Frames(0.35);
        var s = new float[total];
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Mixer.SampleRate;
            double f = 48 + (100 * Math.Exp(-t / 0.03));
            float e = (float)(Math.Min(1, t / 0.002) * Math.Exp(-t / 0.11));
            // Phase is summed because the pitch falls, from 148 Hz at the start to about 85 Hz
            // after 30 ms; multiplying the current f by t would give the wrong pitch.
            phase += f / Mixer.SampleRate;
            s[i] = (float)Math.Sin(2 * Math.PI * phase) * e;
        }
        return s;
    }

    private static float[][] Make(Func<uint, float[]> make)
    {
        var v = new float[Variants][];
        // Variants differ only in their seed; the uint product wraps in an unchecked context, so i
        // = 1 yields 1013904226.
        for (int i = 0; i < Variants; i++)
            v[i] = make((uint)(1 + i) * 2654435761u);
        return v;
    }

    private static float[] Hit(double seconds, Action<SynthBuffer> draw)
    {
        var b = new SynthBuffer(seconds, 1);
        draw(b);
        return b.Data;
    }
}
