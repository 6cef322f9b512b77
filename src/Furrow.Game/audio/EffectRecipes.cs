/*
 * Synthesises the short interface sounds, win and lose jingles and the warning beep. A recipe
 * sizes a SynthBuffer in seconds, places notes, note strings or noise in it, and returns ToClip
 * with a name and level. The instruments are shared static values, and a recipe that needs a
 * variant takes a copy with a "with" expression. Buffer lengths are chosen by hand, so lengthening
 * a tune means checking that its fade and echo still fit.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Interface sounds and jingles.</summary>
internal static class EffectRecipes
{
    private static readonly Instrument Blip = new(Waveform.Sine, Envelope.Pluck(0.012, 0.01));
    private static readonly Instrument Chime = new(Waveform.Sine, Envelope.Pluck(0.35, 0.25)) { Partials = [2f, 0.35f, 3f, 0.12f, 4.16f, 0.08f] };
    private static readonly Instrument Brass = new(Waveform.Saw, new Envelope(0.02, 0.25, 0.7f, 0.15)) { Cutoff = 2400, Detune = 6, Vibrato = 0.06f };
    private static readonly Instrument Timpani = new(Waveform.Sine, Envelope.Pluck(0.3, 0.2)) { Partials = [1.5f, 0.3f, 2f, 0.1f] };
    private static readonly Instrument Pluck = new(Waveform.Triangle, Envelope.Pluck(0.3, 0.1));
    private static readonly Instrument Pad = new(Waveform.Triangle, Envelope.Pad(0.15, 0.7)) { Detune = 9, Cutoff = 2000 };
    private static readonly Instrument Trombone = new(Waveform.Saw, new Envelope(0.04, 0.4, 0.75f, 0.2)) { Cutoff = 1100, Detune = 5 };
    private static readonly Instrument SadPluck = new(Waveform.Triangle, Envelope.Pluck(0.5, 0.3)) { Cutoff = 1800 };

    public static AudioClip Click()
    {
        var b = new SynthBuffer(0.05, 1);
        b.Note(0, 0.004, 1900, Blip, 0.8f);
        // One octave above the note before it, shorter and much quieter, to brighten the attack.
        b.Note(0, 0.002, 3800, Blip, 0.25f);
        b.Noise(0, 0.001, new Envelope(0.0005, 0.003, 0f, 0.004), 0.25f, Biquad.HighPass(3000), 11);
        return b.ToClip("Click", 0.6f);
    }

    public static AudioClip Next()
    {
        var b = new SynthBuffer(0.25, 1);
        b.Note(0, 0.03, Synth.MidiToFrequency(88), Chime, 0.6f);
        // Five semitones above the first note and started 0.06 s later, while that one is still
        // sounding.
        b.Note(0.06, 0.05, Synth.MidiToFrequency(93), Chime, 0.7f);
        return b.ToClip("Next", 0.6f);
    }

    public static AudioClip Type()
    {
        var b = new SynthBuffer(0.035, 1);
        b.Noise(0, 0.001, new Envelope(0.0005, 0.004, 0f, 0.006), 0.7f, Biquad.BandPass(3800, 1.5), 23);
        b.Note(0, 0.003, 1100, Blip, 0.3f);
        return b.ToClip("Type", 0.45f);
    }

    public static AudioClip Reward()
    {
        var b = new SynthBuffer(1.8, 2);
        // A rising C major arpeggio, one note each 0.07 s. The pan (i - 2) * 0.3 spreads five
        // notes evenly from -0.6 to 0.6, so the 2 must follow the middle index if notes are added.
        int[] keys = [84, 88, 91, 96, 100];
        for (int i = 0; i < keys.Length; i++)
            b.Note(i * 0.07, 0.08, Synth.MidiToFrequency(keys[i]), Chime, 0.35f, (i - 2) * 0.3f);
        // The sustained chord enters at 0.35 s, one step after the last arpeggio note at 0.28 s.
        b.Note(0.35, 0.6, Synth.MidiToFrequency(72), Pad, 0.15f);
        b.Note(0.35, 0.6, Synth.MidiToFrequency(76), Pad, 0.12f, -0.3f);
        b.Note(0.35, 0.6, Synth.MidiToFrequency(79), Pad, 0.12f, 0.3f);
        // Called after the notes are in place, since the echo works on what the buffer holds.
        b.Echo(0.11, 0.3f, 3);
        return b.ToClip("Reward", 0.7f);
    }

    public static AudioClip Victory1()
    {
        // Seconds per beat, about 0.429. The tune lasts 6 beats, or 2.57 s, which leaves some 0.8
        // s of the buffer for the fade and echo.
        const double beat = 60.0 / 140;
        var b = new SynthBuffer(3.4, 2);
        b.Play("C5:0.5 E5:0.5 G5:0.5 C6:1.5 G5:0.5 C6:2.5", beat, Brass, 0.3f, 0.1f, legato: 0.85);
        b.Play("G4:0.5 C5:0.5 E5:0.5 G5:1.5 E5:0.5 G5:2.5", beat, Brass, 0.2f, -0.2f, legato: 0.85);
        // The final melody note starts after 0.5 + 0.5 + 0.5 + 1.5 + 0.5 = 3.5 beats, at 1.5 s.
        // This chord and the two later drum hits repeat that offset by hand and must move with it.
        b.Play("C4+E4+G4:2.5", beat, Pad, 0.12f, 0f, start: 3.5 * beat);
        b.Note(0, 0.1, Synth.MidiToFrequency(36), Timpani, 0.4f);
        b.Note(3.5 * beat, 0.1, Synth.MidiToFrequency(36), Timpani, 0.45f);
        b.Note(3.5 * beat, 0.1, Synth.MidiToFrequency(43), Timpani, 0.3f);
        b.Echo(beat * 0.5, 0.22f, 2);
        return b.ToClip("Victory1", 0.75f);
    }

    public static AudioClip Victory2()
    {
        const double beat = 60.0 / 160;
        var b = new SynthBuffer(3.0, 2);
        // A note without a length takes one beat. The three opening notes add up to one beat, and
        // the whole line to 7, as do the two parts below.
        b.Play("G4:0.33 G4:0.33 G4:0.34 C5 E5:0.5 G5:0.5 E5:0.5 G5:0.5 C6:3", beat, Chime, 0.35f, 0.15f, legato: 0.8);
        b.Play("r:1 C4+G4:1 r:1 E4+C5:1 C4+E4+G4+C5:3", beat, Pluck, 0.16f, -0.15f);
        b.Play("r:4 C4+E4+G4:3", beat, Pad, 0.1f);
        b.Echo(beat * 0.5, 0.25f, 3);
        return b.ToClip("Victory2", 0.75f);
    }

    public static AudioClip Defeat1()
    {
        const double beat = 0.42;
        var b = new SynthBuffer(2.9, 2);
        int[] keys = [67, 66, 65];
        for (int i = 0; i < keys.Length; i++)
            b.Note(i * beat, beat * 0.8, Synth.MidiToFrequency(keys[i]), Trombone, 0.35f);
        // Follows the three falling semitones at 1.26 s and sags 0.7 of a semitone, which works
        // because the key number may be fractional. The copy adds the wobble without touching the
        // other notes' Trombone.
        b.Note(3 * beat, 1.1, Synth.MidiToFrequency(64), Trombone with { Vibrato = 0.35f, VibratoRate = 6 }, 0.38f,
            0f, glideTo: Synth.MidiToFrequency(63.3));
        return b.ToClip("Defeat1", 0.7f);
    }

    public static AudioClip Defeat2()
    {
        const double beat = 0.3;
        var b = new SynthBuffer(2.6, 2);
        b.Play("A4 E4 C4 A3:3", beat, SadPluck, 0.35f, 0.1f, legato: 1);
        // The three-beat rest brings the chord in with the long A3 at 0.9 s.
        b.Play("r:3 A2+E3+A3+C4:3", beat, Pad, 0.13f, -0.1f);
        b.Echo(0.2, 0.25f, 2);
        return b.ToClip("Defeat2", 0.7f);
    }

    /// <summary>A one-second loop: one beep, then quiet until the next.</summary>
    public static AudioClip Warning()
    {
        // The buffer length sets the repeat rate: the 0.13 s beep comes once a second, and the
        // rest of the buffer stays silent.
        var b = new SynthBuffer(1.0, 1, loop: true);
        var beep = new Instrument(Waveform.Square, new Envelope(0.003, 0.1, 0.7f, 0.03)) { Cutoff = 3000 };
        b.Note(0, 0.13, Synth.MidiToFrequency(83), beep, 0.5f);
        b.Note(0, 0.13, Synth.MidiToFrequency(95), Blip with { Envelope = new Envelope(0.003, 0.08, 0.5f, 0.03) }, 0.15f);
        return b.ToClip("Warning", 0.55f);
    }
}
