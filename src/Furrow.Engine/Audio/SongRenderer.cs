/*
 * Expands a song description into timed notes and drum hits. Compose walks the chord chart bar by
 * bar, hands each chord to the bass, chord and arpeggio helpers, adds the bar's drums, and lays
 * the melody on top at the end. Render sends those placements to a float canvas that becomes a
 * clip, while Stream has SongScore record them for playback on demand. Both go through Compose
 * because floating-point sums depend on order: placements that came in another order or with other
 * values would break the match between the two.
 */
namespace Furrow.Engine;

/// <summary>Turns a <see cref="SongSpec"/> into a clip: bass, chords, arpeggio, lead and drums over the chord chart.</summary>
public static class SongRenderer
{
    /// <summary>Below this length a song is simply kept whole: a stream's window would hold most of it anyway.</summary>
    private const double MinStreamedSeconds = 1.0;

    /// <summary>Renders a song as a seamless stereo loop, kept whole in memory.</summary>
    public static AudioClip Render(SongSpec song, float peak = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(song);
        var mix = new SynthBuffer(LoopSeconds(song), 2, loop: true);
        Compose(song, new CanvasTarget(mix));
        return mix.ToClip(song.Name, peak);
    }

    /// <summary>
    /// The same loop as <see cref="Render"/>, sample for sample, made on demand while it plays: only
    /// the notes sounding at the moment and a few blocks of samples per playing source take memory.
    /// Making it goes through the song once (for its peak), as fast as a whole render and without its canvas.
    /// </summary>
    public static AudioClip Stream(SongSpec song, float peak = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(song);
        double seconds = LoopSeconds(song);
        if (seconds < MinStreamedSeconds)
            return Render(song, peak);
        // Make calls this callback once, while it records the song; playback then reads the
        // recorded events and does not compose again.
        return AudioClip.Streamed(SongScore.Make(song.Name, seconds, canvas => Compose(song, canvas), peak));
    }

    /// <summary>
    /// Splits the chart on spaces exactly as Compose does, so the loop ends where the last bar
    /// does. A split bar such as "F/G" counts once: "C F/G" at 120 BPM with two repeats is 4 bars
    /// of 4 beats of 0.5 s, or 8 s.
    /// </summary>
    private static double LoopSeconds(SongSpec song)
    {
        double beat = 60.0 / song.Bpm;
        int barCount = song.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length * song.Repeats;
        return barCount * 4 * beat;
    }

    /// <summary>Places every note and drum hit of the song, always in the same order.</summary>
    private static void Compose(SongSpec song, ISongCanvas mix)
    {
        double beat = 60.0 / song.Bpm;
        string[] bars = song.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int barCount = bars.Length * song.Repeats;

        for (int bar = 0; bar < barCount; bar++)
        {
            // The modulo starts the chart over for each repeat. The segments share the bar's four
            // beats equally, so "F/G" gives two beats to each chord.
            string[] segments = bars[bar % bars.Length].Split('/');
            double segBeats = 4.0 / segments.Length;
            for (int s = 0; s < segments.Length; s++)
            {
                // In seconds from the loop start: the second half of bar 1 at 120 BPM is (4 + 2) *
                // 0.5 = 3 s.
                double at = ((bar * 4) + (s * segBeats)) * beat;
                int[] tones = Voice(NoteSequence.ChordTones(segments[s], 3));
                // Keeps only the pitch class of the first chord tone and puts it in the octave
                // from MIDI 36 to 47, below the voiced chord.
                int root = 36 + (NoteSequence.ChordTones(segments[s], 2)[0] % 12);
                AddBass(mix, song, root, at, segBeats, beat);
                AddChords(mix, song, tones, at, segBeats, beat);
                AddArp(mix, song, tones, at, segBeats, beat);
            }
            // Outside the segment loop, because a drum pattern covers a whole bar however many
            // chords split it.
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
                // Tap 0 is the melody itself, and each later tap comes 0.75 beat after the one
                // before. With a lead gain of 0.3 the levels run 0.3, 0.084, 0.024, 0.007, and
                // gain starts afresh for every entry in MelodyAt.
                for (int tap = 0; tap <= 3; tap++)
                {
                    float pan = tap == 0 ? 0.1f : (tap & 1) == 1 ? -0.5f : 0.5f;
                    Play(mix, notes, beat, song.Lead, gain, pan, (startBar * 4 * beat) + (tap * delay), legato: 0.92);
                    gain *= 0.28f;
                }
            }
        }
    }

    private static void Play(ISongCanvas mix, IReadOnlyList<SeqNote> notes, double beatSeconds, Instrument instrument, float gain, float pan, double start, double legato)
    {
        foreach (SeqNote n in notes)
            mix.Note(start + (n.Beat * beatSeconds), n.Beats * beatSeconds * legato, Synth.MidiToFrequency(n.Midi), instrument, gain, pan);
    }

    /// <summary>
    /// Moves each tone by octaves into MIDI 55 to 66. That range is exactly twelve semitones wide,
    /// so every pitch class has one place in it: 48, 52, 55 become 60, 64, 55 and sort to 55, 60,
    /// 64.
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
        // Callers rely on ascending order: AddChords pans and strums by index, and AddArp takes
        // the first tone as the lowest.
        Array.Sort(v);
        return v;
    }

    private static void AddBass(ISongCanvas mix, SongSpec song, int root, double at, double beats, double beat)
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
                // The Min keeps a note inside a short segment: with one beat left it is held for
                // 0.9 beat instead of 1.8.
                for (double b = 0; b < beats; b += 2)
                    mix.Note(at + (b * beat), Math.Min(2, beats - b) * beat * 0.9, f, sound, song.BassGain);
                break;
            case BassStyle.BoomChick:
                for (double b = 0; b < beats; b += 2)
                {
                    // Beats count from the segment's start, so a full bar plays the root and then
                    // the fifth, seven semitones up, while a two-beat segment plays only the root.
                    double fifth = Synth.MidiToFrequency(root + ((b % 4) < 1 ? 0 : 7));
                    mix.Note(at + (b * beat), beat * 0.8, fifth, sound, song.BassGain);
                }
                break;
            case BassStyle.Eighths:
                // Halves are exact in binary, so b % 1 is exactly 0 on each beat, and the notes
                // between beats drop to 0.8 of the gain.
                for (double b = 0; b < beats; b += 0.5)
                    mix.Note(at + (b * beat), beat * 0.42, f, sound, song.BassGain * ((b % 1) == 0 ? 1f : 0.8f));
                break;
            case BassStyle.Octaves:
                for (double b = 0; b < beats; b += 0.5)
                {
                    double g = (b % 1) == 0 ? f : f * 2;
                    mix.Note(at + (b * beat), beat * 0.4, g, sound, song.BassGain * 0.9f);
                }
                break;
            default:
                break;
        }
    }

    private static void AddChords(ISongCanvas mix, SongSpec song, int[] tones, double at, double beats, double beat)
    {
        Instrument? sound = song.ChordSound;
        if (sound is null)
            return;
        for (int i = 0; i < tones.Length; i++)
        {
            double f = Synth.MidiToFrequency(tones[i]);
            // Spreads the tones evenly about the centre, lowest to the left: three tones land at
            // -0.35, 0 and 0.35.
            float pan = (i - ((tones.Length - 1) / 2f)) * 0.35f;
            switch (song.ChordPart)
            {
                case ChordStyle.Pad:
                    mix.Note(at, beats * beat * 0.97, f, sound, song.ChordGain, pan);
                    break;
                case ChordStyle.Strum:
                    // Each tone enters 18 ms after the one below and is held that much less, so
                    // all are released together.
                    mix.Note(at + (i * 0.018), (beats * beat * 0.95) - (i * 0.018), f, sound, song.ChordGain, pan);
                    break;
                case ChordStyle.Stabs:
                    // Starts on the segment's second beat, so a one-beat segment gets no stab.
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

    private static void AddArp(ISongCanvas mix, SongSpec song, int[] tones, double at, double beats, double beat)
    {
        Instrument? sound = song.ArpSound;
        if (sound is null || song.Arp == ArpStyle.None)
            return;
        double step = song.Arp == ArpStyle.Up16 ? 0.25 : 0.5;
        int n = tones.Length;
        // Rounds to whole steps, as a three-way split does not divide evenly: 1.33 beats in
        // half-beat steps is 2.67, so 3 notes.
        int count = (int)Math.Round(beats / step);
        for (int k = 0; k < count; k++)
        {
            int idx;
            if (song.Arp == ArpStyle.UpDown8)
            {
                // Leaves out the repeated end notes: three tones give a cycle of 4 and the indices
                // 0, 1, 2, 1.
                int cycle = (2 * n) - 2;
                int p = k % cycle;
                idx = p < n ? p : cycle - p;
            }
            else
            {
                idx = k % (n + 1);
            }
            // The upward styles count one past the last tone, and that extra index plays the
            // lowest tone an octave above its arpeggio pitch. Tones 55, 60, 64 sound as 67, 72,
            // 76, 79.
            int midi = idx < n ? tones[idx] + 12 : tones[0] + 24;
            float pan = (k & 1) == 0 ? -0.4f : 0.4f;
            mix.Note(at + (k * step * beat), step * beat * 0.8, Synth.MidiToFrequency(midi), sound, song.ArpGain, pan);
        }
    }

    private static void AddDrums(ISongCanvas mix, SongSpec song, double barStart, double beat)
    {
        double step = beat / 4;
        float g = song.DrumGain;
        for (int s = 0; s < 16; s++)
        {
            double t = barStart + (s * step);
            if (Hit(song.Kick, s))
                mix.Signal(Percussion.KickHit, t, 0.55f * g);
            if (Hit(song.Snare, s))
                mix.Signal(Percussion.SnareHit(t), t, 0.28f * g);
            if (Hit(song.Clap, s))
                mix.Signal(Percussion.ClapHit(t), t, 0.3f * g);
            // Hit has already shown that the pattern is non-null and reaches this step, so it can
            // be indexed here.
            if (Hit(song.Hat, s))
                mix.Signal(Percussion.HatHit(t, open: song.Hat![s] == 'o'), t, 0.09f * g, Percussion.HatPan);
            // Every fourth step falls on a beat and is accented.
            if (Hit(song.Shaker, s))
                mix.Signal(Percussion.ShakerHit(t), t, ((s & 3) == 0 ? 0.1f : 0.06f) * g, Percussion.ShakerPan);
        }
    }

    /// <summary>
    /// A pattern shorter than the bar is silent for its remaining steps and does not repeat. 'o'
    /// counts as a hit in every pattern, though only the hat treats it differently from 'x'.
    /// </summary>
    private static bool Hit(string? pattern, int step) => pattern is not null && step < pattern.Length && pattern[step] is 'x' or 'o';
}
