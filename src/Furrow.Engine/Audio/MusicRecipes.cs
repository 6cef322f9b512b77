/*
 * Holds songs as data and turns one into a clip by layering parts into a single SynthBuffer.
 * Render walks the bars, splits each into chord segments, and hands every segment's tones to
 * AddBass, AddChords and AddArp, then the whole bar to AddDrums. The lead melody goes on top once
 * the backing is laid, and the buffer becomes a clip at the end. The helpers share no state but
 * the buffer passed to them, and they take times in seconds and lengths in beats. A part whose
 * instrument or pattern is null is left out.
 */
namespace Furrow.Engine;

/// <summary>The game's tunes: three background loops and the driving playlist, as <see cref="SongSpec"/> data.</summary>
internal static class MusicRecipes
{
    /// <summary>
    /// These instruments must stay above the songs: static initialisers run in textual order, so a
    /// song declared earlier would capture null, and Render would then leave that part out without
    /// an error.
    /// </summary>
    private static readonly Instrument SoftPad = new(Waveform.Triangle, Envelope.Pad(0.25, 0.6)) { Detune = 8, Cutoff = 1800 };
    private static readonly Instrument WarmPad = new(Waveform.Saw, Envelope.Pad(0.3, 0.8)) { Detune = 12, Cutoff = 1100 };
    private static readonly Instrument Pluck = new(Waveform.Triangle, Envelope.Pluck(0.22, 0.08));
    private static readonly Instrument Bell = new(Waveform.Sine, Envelope.Pluck(0.6, 0.3)) { Partials = [2f, 0.3f, 3f, 0.1f, 4.2f, 0.05f] };
    private static readonly Instrument Fiddle = new(Waveform.Saw, new Envelope(0.035, 0.3, 0.75f, 0.12)) { Vibrato = 0.18f, Cutoff = 2600, Detune = 4 };
    private static readonly Instrument GuitarStab = new(Waveform.Saw, Envelope.Pluck(0.12, 0.05)) { Cutoff = 1700 };
    private static readonly Instrument SoftBass = new(Waveform.Triangle, new Envelope(0.006, 0.35, 0.55f, 0.08)) { Cutoff = 700, Sub = 0.4f };
    private static readonly Instrument SawBass = new(Waveform.Saw, new Envelope(0.004, 0.15, 0.5f, 0.05)) { Cutoff = 650, Sub = 0.5f };
    private static readonly Instrument SquareLead = new(Waveform.Square, new Envelope(0.01, 0.25, 0.6f, 0.1)) { Detune = 7, Cutoff = 3200, Vibrato = 0.08f };
    private static readonly Instrument SquareArp = new(Waveform.Square, Envelope.Pluck(0.1, 0.04)) { Cutoff = 2300 };
    private static readonly Instrument Whistle = new(Waveform.Sine, new Envelope(0.03, 0.4, 0.7f, 0.12)) { Vibrato = 0.2f, Partials = [2f, 0.08f] };

    /// <summary>
    /// The slash in "F/G" splits the bar between two chords, two beats each; it does not name a
    /// bass note.
    /// </summary>
    public static readonly SongSpec Menu = new("MenuMusic", 92, "C G Am F C G F/G C")
    {
        Melody = "E5 G5 A5 G5 | D5:1.5 E5:0.5 D5:2 | C5 E5 A5 G5 | C5:2 A4 C5 | E5 G5 C6:1.5 A5:0.5 | G5 E5 D5:2 | C5 D5 E5 D5 | C5:3 r",
        Lead = Bell,
        LeadGain = 0.32f,
        Bass = BassStyle.Half,
        BassSound = SoftBass,
        ChordSound = SoftPad,
        ChordGain = 0.09f,
        Arp = ArpStyle.Up8,
        ArpSound = Pluck,
        ArpGain = 0.07f,
        Shaker = "x.x.x.x.x.x.x.x.",
        DrumGain = 0.5f,
    };

    /// <summary>
    /// Eight chords played twice give 16 bars, and the melody enters at bars 0 and 8, so it is
    /// heard on both passes. At 112 beats a minute the loop lasts 64 * 60 / 112, about 34.3 s.
    /// </summary>
    public static readonly SongSpec Traditional = new("TraditionalMusic", 112, "G C G D G C D G")
    {
        Repeats = 2,
        MelodyAt = [0, 8],
        Melody = "D5:0.5 G5:0.5 G5:0.5 A5:0.5 B5 G5 | C6:0.5 B5:0.5 A5:0.5 G5:0.5 E5 G5 | D5:0.5 G5:0.5 B5:0.5 D6:0.5 B5 G5 | "
            + "A5:0.5 B5:0.5 A5:0.5 G5:0.5 F#5 D5 | D5:0.5 G5:0.5 G5:0.5 A5:0.5 B5 G5 | E5:0.5 G5:0.5 C6:0.5 B5:0.5 A5 E5 | "
            + "D5:0.5 F#5:0.5 A5:0.5 C6:0.5 B5:0.5 A5:0.5 F#5 | G5:2 D5 r",
        Lead = Fiddle,
        LeadGain = 0.2f,
        Bass = BassStyle.BoomChick,
        BassSound = SoftBass,
        ChordPart = ChordStyle.Stabs,
        ChordSound = GuitarStab,
        ChordGain = 0.07f,
        Kick = "x.......x.......",
        Snare = "....x.......x...",
        Shaker = "x.x.x.x.x.x.x.x.",
        DrumGain = 0.6f,
    };

    /// <summary>
    /// MelodyAt counts bars from 0, so 8 is the start of the second pass: the first eight bars are
    /// backing alone. Changing the number of chords moves that boundary, and MelodyAt has to
    /// follow.
    /// </summary>
    public static readonly SongSpec Modern = new("ModernMusic", 118, "Am F C G Am F C G")
    {
        Repeats = 2,
        MelodyAt = [8],
        Melody = "A4:1.5 C5:0.5 E5:2 | F5:1.5 E5:0.5 C5:2 | E5:1.5 G5:0.5 C6:2 | B5 G5 D5:2 | "
            + "A5:0.5 G5:0.5 E5 A5:0.5 G5:0.5 E5 | F5:0.5 E5:0.5 C5 A4:2 | C5:0.5 D5:0.5 E5 G5 E5 | D5:3 r",
        Lead = SquareLead,
        LeadGain = 0.16f,
        Bass = BassStyle.Octaves,
        BassSound = SawBass,
        BassGain = 0.3f,
        ChordSound = WarmPad,
        ChordGain = 0.07f,
        Arp = ArpStyle.Up16,
        ArpSound = SquareArp,
        ArpGain = 0.05f,
        Kick = "x...x...x...x...",
        Clap = "....x.......x...",
        Hat = "..x...x...x...o.",
        DrumGain = 0.8f,
    };

    /// <summary>
    /// Sixteen bars of four beats at 128 beats a minute make a loop of exactly 30 s, with the lead
    /// joining halfway, at 15 s.
    /// </summary>
    public static readonly SongSpec Drive1 = new("Drive1", 128, "E C#m A B E C#m A B")
    {
        Repeats = 2,
        MelodyAt = [8],
        Melody = "B4 E5 G#5 B5 | G#5:2 E5:2 | C#5 E5 A5 G#5 | F#5:3 r | B4 E5 G#5 B5 | C#6:2 B5:2 | A5 G#5 F#5 E5 | F#5:2 D#5:2",
        Lead = SquareLead,
        LeadGain = 0.17f,
        Bass = BassStyle.Eighths,
        BassSound = SawBass,
        BassGain = 0.3f,
        ChordPart = ChordStyle.Strum,
        ChordSound = WarmPad,
        ChordGain = 0.07f,
        Kick = "x.....x.x.......",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.x.",
        DrumGain = 0.85f,
    };

    public static readonly SongSpec Drive2 = new("Drive2", 122, "D Bm G A D Bm G A")
    {
        Repeats = 2,
        MelodyAt = [0, 8],
        Melody = "F#5:1.5 E5:0.5 D5 A4 | B4 D5 F#5:2 | G5:1.5 F#5:0.5 E5 D5 | E5:3 r | F#5 A5 F#5 D5 | B4:1.5 D5:0.5 F#5:2 | G5 B5 A5 G5 | E5:2 C#5:2",
        Lead = Whistle,
        LeadGain = 0.25f,
        Bass = BassStyle.Octaves,
        BassSound = SoftBass,
        ChordPart = ChordStyle.Offbeat,
        ChordSound = GuitarStab,
        ChordGain = 0.06f,
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.o.",
        DrumGain = 0.8f,
    };

    /// <summary>
    /// Up8 takes eight steps a bar, so over a three-note chord its four-note climb runs twice in
    /// each bar.
    /// </summary>
    public static readonly SongSpec Drive3 = new("Drive3", 134, "Gm Eb Bb F Gm Eb Bb F")
    {
        Repeats = 2,
        MelodyAt = [8],
        Melody = "G5 D5 Bb4 D5 | Eb5:2 G5:2 | F5 D5 Bb4 D5 | C5:3 r | G5 A5 Bb5 A5 | G5:2 Eb5:2 | F5 Bb5 D6 C6 | A5:3 r",
        Lead = SquareLead,
        LeadGain = 0.16f,
        Bass = BassStyle.Eighths,
        BassSound = SawBass,
        BassGain = 0.3f,
        ChordSound = WarmPad,
        ChordGain = 0.07f,
        Arp = ArpStyle.Up8,
        ArpSound = SquareArp,
        ArpGain = 0.05f,
        Kick = "x.......x.x.....",
        Snare = "....x.......x...",
        Hat = "..x...x...x...x.",
        DrumGain = 0.85f,
    };

    /// <summary>Renders a song as a seamless stereo loop.</summary>
    public static AudioClip Render(SongSpec song, float peak = 0.55f)
    {
        // Seconds per beat; every later time is a beat count multiplied by this, so tempo enters
        // the arithmetic here alone.
        double beat = 60.0 / song.Bpm;
        string[] bars = song.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int barCount = bars.Length * song.Repeats;
        // The buffer is sized from the chords: four beats for each bar, repeats included. The
        // melody does not lengthen it, so its start bars have to lie within barCount.
        var mix = new SynthBuffer(barCount * 4 * beat, 2, loop: true);

        for (int bar = 0; bar < barCount; bar++)
        {
            string[] segments = bars[bar % bars.Length].Split('/');
            // Segments share the four beats equally: one chord gets 4, two get 2 each.
            double segBeats = 4.0 / segments.Length;
            for (int s = 0; s < segments.Length; s++)
            {
                // In the menu song the G of "F/G" is bar 6, segment 1: (24 + 2) beats * 60 / 92 is
                // about 16.96 s.
                double at = ((bar * 4) + (s * segBeats)) * beat;
                int[] tones = Voice(NoteSequence.ChordTones(segments[s], 3));
                // Takes the first chord tone's pitch class and places it in MIDI 36 to 47, so the
                // bass keeps to one low octave whatever the chord; the second tone of an octave or
                // fifth pattern can rise above it.
                int root = 36 + (NoteSequence.ChordTones(segments[s], 2)[0] % 12);
                AddBass(mix, song, root, at, segBeats, beat);
                AddChords(mix, song, tones, at, segBeats, beat);
                AddArp(mix, song, tones, at, segBeats, beat);
            }
            // Drums are added once per bar, outside the segment loop, because their patterns span
            // the whole bar even when the chord changes within it.
            AddDrums(mix, song, bar * 4 * beat, beat);
        }

        if (song.Lead is not null && song.Melody.Length > 0)
        {
            // The melody and a few ping-ponged repeats of it: the notes are made once and placed again.
            IReadOnlyList<SeqNote> notes = NoteSequence.Parse(song.Melody);
            double delay = beat * 0.75;
            foreach (int startBar in song.MelodyAt)
            {
                float gain = song.LeadGain;
                // Tap 0 is the melody itself; taps 1 to 3 are echoes, each three quarters of a
                // beat later and at 0.28 of the gain before. A lead gain of 0.2 gives 0.2, 0.056,
                // 0.016 and 0.004, panned 0.1, -0.5, 0.5 and -0.5.
                for (int tap = 0; tap <= 3; tap++)
                {
                    float pan = tap == 0 ? 0.1f : (tap & 1) == 1 ? -0.5f : 0.5f;
                    mix.Play(notes, beat, song.Lead, gain, pan, (startBar * 4 * beat) + (tap * delay), legato: 0.92);
                    gain *= 0.28f;
                }
            }
        }
        return mix.ToClip(song.Name, peak);
    }

    /// <summary>
    /// Moves each tone by octaves into MIDI 55 to 66, a window of exactly twelve semitones, so
    /// every pitch class has one place in it. 48, 52, 55 become 60, 64, 55 and are sorted to 55,
    /// 60, 64. The order matters: AddChords pans by index and AddArp climbs by it. The first entry
    /// is thus the lowest tone, not necessarily the root.
    /// </summary>
    private static int[] Voice(int[] tones)
    {
        // Close voicing around middle C so chord changes move little.
        var v = new int[tones.Length];
        for (int i = 0; i < tones.Length; i++)
        {
            int t = tones[i];
            while (t < 55)
                t += 12;
            while (t >= 67)
                t -= 12;
            v[i] = t;
        }
        Array.Sort(v);
        return v;
    }

    /// <summary>
    /// Lays one segment's bass line. Patterns count beats from the segment's start, so a split bar
    /// restarts them at each chord. Notes are held a little shorter than their spacing, which
    /// leaves a gap before the next.
    /// </summary>
    private static void AddBass(SynthBuffer mix, SongSpec song, int root, double at, double beats, double beat)
    {
        Instrument? sound = song.BassSound;
        if (sound is null)
            return;
        double f = Synth.MidiToFrequency(root);
        switch (song.Bass)
        {
            case BassStyle.Whole:
                mix.Note(at, beats * beat * 0.95, f, sound, song.BassGain);
                break;
            case BassStyle.Half:
                // The last note is cut to the beats that remain, so it cannot ring into the next
                // chord's segment.
                for (double b = 0; b < beats; b += 2)
                    mix.Note(at + (b * beat), Math.Min(2, beats - b) * beat * 0.9, f, sound, song.BassGain);
                break;
            case BassStyle.BoomChick:
                for (double b = 0; b < beats; b += 2)
                {
                    // Beat 0 plays the root and beat 2 the fifth, seven semitones up. A two-beat
                    // segment reaches beat 0 alone, so it gets just its root.
                    double fifth = Synth.MidiToFrequency(root + ((b % 4) < 1 ? 0 : 7));
                    mix.Note(at + (b * beat), beat * 0.8, fifth, sound, song.BassGain);
                }
                break;
            case BassStyle.Eighths:
                // Half-beat steps are exact in binary, so the remainder test is reliable: on-beat
                // notes get full gain, those between get 0.8 of it.
                for (double b = 0; b < beats; b += 0.5)
                    mix.Note(at + (b * beat), beat * 0.42, f, sound, song.BassGain * ((b % 1) == 0 ? 1f : 0.8f));
                break;
            case BassStyle.Octaves:
                for (double b = 0; b < beats; b += 0.5)
                {
                    // Doubling the frequency raises the off-beat notes by an octave.
                    double g = (b % 1) == 0 ? f : f * 2;
                    mix.Note(at + (b * beat), beat * 0.4, g, sound, song.BassGain * 0.9f);
                }
                break;
            default:
                break;
        }
    }

    private static void AddChords(SynthBuffer mix, SongSpec song, int[] tones, double at, double beats, double beat)
    {
        Instrument? sound = song.ChordSound;
        if (sound is null)
            return;
        for (int i = 0; i < tones.Length; i++)
        {
            double f = Synth.MidiToFrequency(tones[i]);
            // Spreads the sorted tones evenly about the centre, lowest to the left: three tones
            // get -0.35, 0 and 0.35.
            float pan = (i - ((tones.Length - 1) / 2f)) * 0.35f;
            switch (song.ChordPart)
            {
                case ChordStyle.Pad:
                    mix.Note(at, beats * beat * 0.97, f, sound, song.ChordGain, pan);
                    break;
                case ChordStyle.Strum:
                    // Each higher tone starts 18 ms after the one below and is held 18 ms less, so
                    // the chord is rolled in but let go together.
                    mix.Note(at + (i * 0.018), (beats * beat * 0.95) - (i * 0.018), f, sound, song.ChordGain, pan);
                    break;
                case ChordStyle.Stabs:
                    // Starts on beat 1 counted from 0, so a full bar is struck on its second and
                    // fourth beats, with 6 ms between tones.
                    for (double b = 1; b < beats; b += 2)
                        mix.Note(at + (b * beat) + (i * 0.006), beat * 0.45, f, sound, song.ChordGain, pan);
                    break;
                case ChordStyle.Offbeat:
                    for (double b = 0.5; b < beats; b += 1)
                        mix.Note(at + (b * beat), beat * 0.3, f, sound, song.ChordGain, pan);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// Plays the voiced tones one at a time, an octave above the chord, alternating left and right.
    /// </summary>
    private static void AddArp(SynthBuffer mix, SongSpec song, int[] tones, double at, double beats, double beat)
    {
        Instrument? sound = song.ArpSound;
        if (sound is null || song.Arp == ArpStyle.None)
            return;
        double step = song.Arp == ArpStyle.Up16 ? 0.25 : 0.5;
        int n = tones.Length;
        int count = (int)Math.Round(beats / step);
        for (int k = 0; k < count; k++)
        {
            int idx;
            if (song.Arp == ArpStyle.UpDown8)
            {
                // Up and back without repeating either end: three tones give a cycle of 4 and
                // indices 0, 1, 2, 1. The chord must have at least two tones, since one would make
                // the cycle 0 and the remainder would throw.
                int cycle = (2 * n) - 2;
                int p = k % cycle;
                idx = p < n ? p : cycle - p;
            }
            else
            {
                // One index past the last tone stands for the lowest tone two octaves up. Tones
                // 55, 60, 64 therefore play as 67, 72, 76, 79 before starting over.
                idx = k % (n + 1);
            }
            int midi = idx < n ? tones[idx] + 12 : tones[0] + 24;
            float pan = (k & 1) == 0 ? -0.4f : 0.4f;
            mix.Note(at + (k * step * beat), step * beat * 0.8, Synth.MidiToFrequency(midi), sound, song.ArpGain, pan);
        }
    }

    private static void AddDrums(SynthBuffer mix, SongSpec song, double barStart, double beat)
    {
        // A step is a quarter of a beat, so the 16 steps fill one four-beat bar.
        double step = beat / 4;
        float g = song.DrumGain;
        for (int s = 0; s < 16; s++)
        {
            double t = barStart + (s * step);
            if (Hit(song.Kick, s))
                Percussion.Kick(mix, t, 0.55f * g);
            if (Hit(song.Snare, s))
                Percussion.Snare(mix, t, 0.28f * g);
            if (Hit(song.Clap, s))
                Percussion.Clap(mix, t, 0.3f * g);
            // Here 'o' differs from 'x' by asking for an open hat; in the other patterns both give
            // the same hit.
            if (Hit(song.Hat, s))
                Percussion.Hat(mix, t, 0.09f * g, open: song.Hat![s] == 'o');
            // Every fourth step falls on a beat and is louder: with a DrumGain of 0.5 the shaker
            // plays at 0.05 on beats and 0.03 elsewhere.
            if (Hit(song.Shaker, s))
                Percussion.Shaker(mix, t, ((s & 3) == 0 ? 0.1f : 0.06f) * g);
        }
    }

    /// <summary>
    /// A null pattern never hits, and one shorter than 16 steps is silent after its end instead of
    /// repeating. Characters other than 'x' and 'o' are rests.
    /// </summary>
    private static bool Hit(string? pattern, int step) => pattern is not null && step < pattern.Length && pattern[step] is 'x' or 'o';
}
