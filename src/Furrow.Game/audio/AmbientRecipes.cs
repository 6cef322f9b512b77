/*
 * Synthesises four stereo background loops: birdsong, wind, cattle and road traffic. Each recipe
 * fills an eight-second looping SynthBuffer with filtered noise, single events or both, and ends
 * with ToClip, which takes the clip's name and level. Continuous noise is generated longer than
 * the loop, and Synth.CrossfadeLoopInPlace uses the surplus to hide the seam. Random values come
 * from generators with fixed seeds, so the order of draws is part of the sound. AddAir and Moo
 * write into the buffer their caller passes in.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Eight-second ambient loops for the world's emitters.</summary>
internal static class AmbientRecipes
{
    private const double Length = 8.0;

    public static AudioClip Birds()
    {
        var b = new SynthBuffer(Length, 2, loop: true);
        AddAir(b, 0.05f, 700, 701);
        var rng = new SynthNoise(711);
        var chirp = new Instrument(Waveform.Sine, new Envelope(0.006, 0.03, 0.6f, 0.02)) { Partials = [2f, 0.06f] };
        double t = 0.2;
        while (t < Length)
        {
            // Pan, gain, note count, pitch and direction are drawn from one generator in this
            // order; adding or moving a draw changes the rest of the song.
            float pan = rng.Range(-0.8f, 0.8f);
            float gain = rng.Range(0.15f, 0.35f);
            // The cast drops the fraction: a draw of 0.6 gives 2 + (int)2.4 = 4 notes.
            int notes = 2 + (int)(rng.NextUnit() * 4);
            double f0 = rng.Range(2600, 4200);
            bool falling = rng.NextUnit() < 0.5f;
            for (int k = 0; k < notes; k++)
            {
                // A phrase at 3000 Hz glides 3000 to 4050 in each note when rising, and 4050 to
                // 3000 when falling.
                double from = falling ? f0 * 1.35 : f0;
                double to = falling ? f0 : f0 * 1.35;
                b.Note(t + (k * 0.085), 0.05, from, chirp, gain, pan, glideTo: to);
            }
            t += rng.Range(0.5f, 1.6f);
        }
        return b.ToClip("Birds", 0.45f);
    }

    public static AudioClip Wind()
    {
        int frames = Synth.Frames(Length);
        int tail = Synth.Frames(0.8);
        var b = new SynthBuffer(Length, 2, loop: true);
        // One signal for both channels in turn: each is placed before the next is made.
        var s = new float[frames + tail];
        for (int ch = 0; ch < 2; ch++)
        {
            var rng = new SynthNoise((uint)(800 + ch));
            var bp = Biquad.BandPass(500, 0.8);
            for (int i = 0; i < s.Length; i++)
            {
                // In the tail t runs past Length, but both sines repeat there, so t = 8.2 has the
                // gust of t = 0.2 and the cross-fade blends equal levels. The gust stays within
                // 0.1 and 1, which keeps the band centre between 358 and 700.
                double t = (double)i / Mixer.SampleRate;
                // Gusts and a moving whistle, both periodic in the loop length.
                double gust = 0.55 + (0.3 * Math.Sin((2 * Math.PI * t / Length) + ch)) + (0.15 * Math.Sin(2 * Math.PI * 3 * t / Length));
                // Retunes once in 32 samples; the filter object is kept, so its state carries on
                // through the sweep.
                if ((i & 31) == 0)
                    bp.SetBandPass(320 + (380 * gust), 0.8);
                s[i] = bp.Process(rng.Next()) * (float)gust;
            }
            b.AddSignal(Synth.CrossfadeLoopInPlace(s, frames), 0, 1f, ch == 0 ? -0.7f : 0.7f);
        }
        return b.ToClip("Wind", 0.4f);
    }

    public static AudioClip Cattle()
    {
        var b = new SynthBuffer(Length, 2, loop: true);
        AddAir(b, 0.03f, 400, 901);
        // With their 0.6 s of release room the calls end at 2.5, 6.0 and 7.7 s, so they neither
        // overlap nor cross the loop point.
        Moo(b, 0.6, 1.3, 118, 98, 0.6f, -0.35f);
        Moo(b, 4.4, 1.0, 104, 90, 0.4f, 0.45f);
        Moo(b, 6.3, 0.8, 132, 112, 0.25f, 0.1f);
        return b.ToClip("Cattle", 0.45f);
    }

    public static AudioClip Traffic()
    {
        int frames = Synth.Frames(Length);
        int tail = Synth.Frames(0.8);
        var b = new SynthBuffer(Length, 2, loop: true);
        var bed = new float[frames + tail];
        var rng = new SynthNoise(1001);
        var lp = Biquad.LowPass(180, 0.7);
        for (int i = 0; i < bed.Length; i++)
            bed[i] = lp.Process(rng.Next());
        b.AddSignal(Synth.CrossfadeLoopInPlace(bed, frames), 0, 0.8f);

        // Cars passing: a swelling hum that sweeps across, wrapping over the loop point.
        double[] passes = [0.5, 3.2, 5.9];
        for (int k = 0; k < passes.Length; k++)
        {
            int len = Synth.Frames(3.2);
            var car = new SynthNoise((uint)(1010 + k));
            var band = Biquad.BandPass(420 + (90 * k), 1.1);
            var rumble = Biquad.LowPass(140, 0.7);
            int first = Synth.Frames(passes[k]);
            bool leftToRight = (k & 1) == 0;
            for (int i = 0; i < len; i++)
            {
                double x = (double)i / len;
                // The cubed sine is 0 at the start, about 0.35 at a quarter and 1 halfway, so a
                // car enters and leaves without a click.
                float swell = (float)Math.Pow(Math.Sin(Math.PI * x), 3);
                float n = car.Next();
                float v = ((band.Process(n) * 0.8f) + (rumble.Process(n) * 1.2f)) * swell;
                // Maps progress 0..1 to pan -0.7..0.7; a quarter of the way is -0.35, or 0.35 for
                // a car going the other way.
                float pan = (float)((leftToRight ? x : 1 - x) * 1.4 - 0.7);
                b.Add(first + i, v * 0.5f, pan);
            }
        }
        return b.ToClip("Traffic", 0.4f);
    }

    private static void Moo(SynthBuffer b, double at, double held, double from, double to, float gain, float pan)
    {
        // A low saw through two vowel-like bands.
        var voice = new SynthBuffer(held + 0.6, 1);
        voice.Note(0, held, from, new Instrument(Waveform.Saw, new Envelope(0.18, 0.6, 0.8f, 0.35)) { Vibrato = 0.12f, VibratoRate = 4 }, 1f, 0f, glideTo: to);
        var f1 = Biquad.BandPass(650, 2.5);
        var f2 = Biquad.BandPass(1150, 3);
        var body = Biquad.LowPass(2400, 0.7);
        // Shaped in place: each sample is read before it is replaced.
        float[] shaped = voice.Data;
        for (int i = 0; i < shaped.Length; i++)
        {
            float x = shaped[i];
            shaped[i] = body.Process((f1.Process(x) * 1.4f) + (f2.Process(x) * 0.7f) + (x * 0.15f));
        }
        b.AddSignal(shaped, at, gain, pan);
    }

    private static void AddAir(SynthBuffer b, float gain, double cutoff, uint seed)
    {
        int frames = b.Frames;
        int tail = Synth.Frames(0.5);
        var s = new float[frames + tail];
        var rng = new SynthNoise(seed);
        var lp = Biquad.LowPass(cutoff, 0.7);
        for (int i = 0; i < s.Length; i++)
            s[i] = lp.Process(rng.Next());
        b.AddSignal(Synth.CrossfadeLoopInPlace(s, frames), 0, gain);
    }
}
