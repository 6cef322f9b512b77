/*
 * Synthesises mono machine sounds: two engines, a drone, a scraping blade and a sprayer as loops,
 * and one dust puff that plays once. Both engines come from Engine with different settings.
 * Pitched signals are exactly one loop long and go through FilterPeriodic; noise signals carry an
 * extra tail that the cross-fade uses up. The finished layers are summed in a SynthBuffer, whose
 * ToClip sets the name and level. Loop length, frequencies and tails depend on each other, so
 * change them together.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Engine, rotor and implement loops. Tonal parts use whole periods of the loop and filters run
/// twice round it (so their state matches at the seam); noise parts are cross-faded.
/// </summary>
internal static class MachineRecipes
{
    /// <summary>
    /// Engine uses seed for the pulse strengths and seed + 1 for the clatter, so keep the seeds of
    /// two engines more than one apart.
    /// </summary>
    public static AudioClip TractorEngine() => Engine("TractorEngine", firing: 28, cutoff: 950, rumble: 0.55f, clatter: 0.35f, seed: 101);

    public static AudioClip TruckEngine() => Engine("TruckEngine", firing: 21, cutoff: 700, rumble: 0.8f, clatter: 0.22f, seed: 202);

    public static AudioClip DroneHum()
    {
        const double len = 2.0;
        int frames = Synth.Frames(len);
        var tone = new float[frames];
        // Four slightly different pitches beat against each other. A 2 s loop holds whole periods
        // at multiples of 0.5 Hz, which these already are: 192.5 Hz gives 385 periods.
        double[] rotors = [188, 192.5, 197, 203.5];
        for (int r = 0; r < rotors.Length; r++)
        {
            double f = Synth.LoopFrequency(rotors[r], len);
            double inc = f / Mixer.SampleRate;
            for (int i = 0; i < frames; i++)
            {
                // Phase within the current period, from 0 up to 1; the sine below doubles it to
                // sound an octave higher.
                double p = (i * inc) % 1.0;
                // A soft saw: the blade buzz without harshness.
                tone[i] += 0.25f * (Synth.Oscillator(Waveform.Saw, p, inc) * 0.6f + (float)Math.Sin(2 * Math.PI * p * 2) * 0.3f);
            }
        }
        var lp = Biquad.LowPass(2200, 0.7);
        FilterPeriodic(tone, ref lp);

        // Air pushed by the blades: band noise pulsing at the blade rate.
        int tail = Synth.Frames(0.25);
        var air = new float[frames + tail];
        var rng = new SynthNoise(303);
        var bp = Biquad.BandPass(500, 0.9);
        // Half of 188 Hz is 94 Hz, or 188 whole pulses in the loop, so the tail pulses in step
        // with the opening it is blended into.
        double pulse = Synth.LoopFrequency(rotors[0] / 2, len) / Mixer.SampleRate;
        for (int i = 0; i < air.Length; i++)
        {
            // Swings between 0.2 and 1, so the air never falls silent between pulses.
            float mod = 0.6f + (0.4f * (float)Math.Sin(2 * Math.PI * pulse * i));
            air[i] = bp.Process(rng.Next()) * mod;
        }
        Span<float> airLoop = Synth.CrossfadeLoopInPlace(air, frames);

        var b = new SynthBuffer(len, 1, loop: true);
        b.AddSignal(tone, 0, 0.8f);
        b.AddSignal(airLoop, 0, 0.9f);
        return b.ToClip("DroneHum", 0.5f);
    }

    public static AudioClip Scrape()
    {
        const double len = 2.0;
        int frames = Synth.Frames(len);
        int tail = Synth.Frames(0.3);
        var s = new float[frames + tail];
        var rng = new SynthNoise(404);
        // A second generator keeps the roughness independent of the noise it scales.
        var grain = new SynthNoise(405);
        var body = Biquad.BandPass(1300, 0.9);
        var grit = Biquad.HighPass(3500, 0.7);
        // At 9 Hz this passes only slow drift, turning noise into a wandering level.
        var smooth = Biquad.LowPass(9, 0.7);
        for (int i = 0; i < s.Length; i++)
        {
            // Slowly wandering roughness, like soil and stones under the blade.
            float rough = 0.5f + (2.2f * Math.Abs(smooth.Process(grain.Next())));
            float n = rng.Next();
            // The level lies between 0.5 and 1.3: a drift of 0.2 gives 0.94, while 0.5 would give
            // 1.6 and is capped.
            s[i] = ((body.Process(n) * 0.8f) + (grit.Process(n) * 0.25f)) * Math.Min(rough, 1.3f);
        }
        var b = new SynthBuffer(len, 1, loop: true);
        b.AddSignal(Synth.CrossfadeLoopInPlace(s, frames), 0, 1f);
        return b.ToClip("Scrape", 0.45f);
    }

    public static AudioClip Spray()
    {
        const double len = 2.0;
        int frames = Synth.Frames(len);
        int tail = Synth.Frames(0.3);
        var s = new float[frames + tail];
        var rng = new SynthNoise(505);
        var hiss = Biquad.HighPass(2200, 0.7);
        var sheen = Biquad.BandPass(6500, 0.8);
        for (int i = 0; i < s.Length; i++)
        {
            float n = rng.Next();
            // 7 Hz makes 14 whole swings in 2 s, so the flutter, between 0.7 and 1, meets itself
            // at the seam.
            float flutter = 0.85f + (0.15f * (float)Math.Sin(2 * Math.PI * 7 * i / Mixer.SampleRate));
            s[i] = ((hiss.Process(n) * 0.6f) + (sheen.Process(n) * 0.5f)) * flutter;
        }
        var b = new SynthBuffer(len, 1, loop: true);
        b.AddSignal(Synth.CrossfadeLoopInPlace(s, frames), 0, 1f);
        return b.ToClip("Spray", 0.4f);
    }

    public static AudioClip Dust()
    {
        // Not a loop: a soft burst, a brighter short one and a low thump gliding from 75 to 55 all
        // start together.
        var b = new SynthBuffer(0.9, 1);
        b.Noise(0, 0.05, new Envelope(0.03, 0.18, 0f, 0.35), 0.9f, Biquad.LowPass(1100, 0.8), 606);
        b.Noise(0, 0.02, new Envelope(0.01, 0.05, 0f, 0.1), 0.3f, Biquad.BandPass(2500, 1), 607);
        b.Note(0, 0.05, 75, new Instrument(Waveform.Sine, Envelope.Pluck(0.08, 0.08)), 0.5f, 0f, glideTo: 55);
        return b.ToClip("Dust", 0.6f);
    }

    private static AudioClip Engine(string name, double firing, double cutoff, float rumble, float clatter, uint seed)
    {
        const double len = 1.0;
        int frames = Synth.Frames(len);
        double f = Synth.LoopFrequency(firing, len);
        // Rounds before the cast, as a product just under 28 would otherwise be cut to 27.
        int cycles = (int)Math.Round(f * len);
        var level = new SynthNoise(seed);
        var strength = new float[cycles];
        for (int c = 0; c < cycles; c++)
            strength[c] = level.Range(0.8f, 1f);

        // Combustion pulses, one per firing, each a little different; exactly periodic over the loop.
        var tone = new float[frames];
        double inc = f / Mixer.SampleRate;
        for (int i = 0; i < frames; i++)
        {
            double cyc = i * inc;
            // The remainder keeps the index inside strength even if rounding carries cyc up to
            // cycles.
            int c = (int)cyc % cycles;
            double p = cyc - Math.Floor(cyc);
            // The decay averages about 0.14 over one period, so subtracting that nearly centres
            // the pulse: it falls from 0.86 to about -0.14.
            float pulse = (float)(Math.Exp(-p * 7) - 0.14);
            float sub = (float)Math.Sin(2 * Math.PI * cyc * 0.5) * rumble;
            tone[i] = (pulse * strength[c]) + (sub * 0.5f);
        }
        var lp = Biquad.LowPass(cutoff, 0.9);
        FilterPeriodic(tone, ref lp);
        // Runs after the low-pass to take out the constant offset that the uneven pulses still
        // leave.
        var dc = Biquad.HighPass(15, 0.7);
        FilterPeriodic(tone, ref dc);

        // Valve and injector clatter: noise gated by the firing, cross-faded at the seam.
        int tail = Synth.Frames(0.2);
        var noise = new float[frames + tail];
        var rng = new SynthNoise(seed + 1);
        var bp = Biquad.BandPass(2600, 1.2);
        for (int i = 0; i < noise.Length; i++)
        {
            // Uses the same inc as the tone, so clatter bursts fall on the pulses.
            double cyc = i * inc;
            double p = cyc - Math.Floor(cyc);
            // Closes quickly: 1 at the firing, about 0.05 a quarter of a period later.
            float gate = (float)Math.Exp(-p * 12);
            noise[i] = bp.Process(rng.Next()) * gate * clatter;
        }

        var b = new SynthBuffer(len, 1, loop: true);
        b.AddSignal(tone, 0, 1f);
        b.AddSignal(Synth.CrossfadeLoopInPlace(noise, frames), 0, 1f);
        return b.ToClip(name, 0.6f);
    }

    /// <summary>Runs a filter over a periodic signal twice and keeps the second pass, so the seam has no jump.</summary>
    private static void FilterPeriodic(float[] signal, ref Biquad filter)
    {
        // The output is dropped on purpose; this pass only brings the filter to the state it has
        // at the end of a loop.
        for (int i = 0; i < signal.Length; i++)
            filter.Process(signal[i]);
        // Starts from that state, so the first sample follows on from the last. Each sample is
        // read before it is overwritten.
        for (int i = 0; i < signal.Length; i++)
            signal[i] = filter.Process(signal[i]);
    }
}
