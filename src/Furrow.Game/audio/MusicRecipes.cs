/*
 * Describes six pieces of background music as data, with no synthesis here. A shared set of
 * instruments comes first, then one SongSpec per tune with name, tempo, chords, melody, patterns
 * and gains. GameSounds passes a spec to SongRenderer.Stream when the clip of that name is made.
 * In melody strings a bar line separates bars of four beats, a number after the colon is a length
 * in beats, and r is a rest. Drum patterns have 16 steps to the bar, four to a beat.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The game's tunes: three background loops and the driving playlist, as <see cref="SongSpec"/> data.</summary>
internal static class MusicRecipes
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so the instruments must stay above the
    /// songs; a song placed before them would copy instrument fields that are not yet set.
    /// </summary>
    private static readonly Instrument SoftPad = new(Waveform.Triangle, Envelope.Pad(0.25, 0.6)) { Detune = 8, Cutoff = 1800 };
    private static readonly Instrument WarmPad = new(Waveform.Saw, Envelope.Pad(0.3, 0.8)) { Detune = 12, Cutoff = 1100 };
    private static readonly Instrument Pluck = new(Waveform.Triangle, Envelope.Pluck(0.22, 0.08));
    private static readonly Instrument Bell = new(Waveform.Sine, Envelope.Pluck(0.6, 0.3)) { Partials = [2f, 0.3f, 3f, 0.1f, 4.2f, 0.05f] };
    private static readonly Instrument Fiddle = new(Waveform.Saw, new Envelope(0.035, 0.3, 0.75f, 0.12)) { Vibrato = 0.18f, Cutoff = 2600, Detune = 4 };
    private static readonly Instrument GuitarStab = new(Waveform.Saw, Envelope.Pluck(0.12, 0.05)) { Cutoff = 1700 };
    private static readonly Instrument SoftBass = new(Waveform.Triangle, new Envelope(0.006, 0.35, 0.55f, 0.08)) { Cutoff = 700, Sub = 0.4f };
    /// <summary>
    /// The songs using this bass also set BassGain to 0.3, while those using SoftBass leave the
    /// gain at its default.
    /// </summary>
    private static readonly Instrument SawBass = new(Waveform.Saw, new Envelope(0.004, 0.15, 0.5f, 0.05)) { Cutoff = 650, Sub = 0.5f };
    private static readonly Instrument SquareLead = new(Waveform.Square, new Envelope(0.01, 0.25, 0.6f, 0.1)) { Detune = 7, Cutoff = 3200, Vibrato = 0.08f };
    private static readonly Instrument SquareArp = new(Waveform.Square, Envelope.Pluck(0.1, 0.04)) { Cutoff = 2300 };
    private static readonly Instrument Whistle = new(Waveform.Sine, new Envelope(0.03, 0.4, 0.7f, 0.12)) { Vibrato = 0.2f, Partials = [2f, 0.08f] };

    /// <summary>
    /// Eight chords against eight melody bars. Repeats and MelodyAt keep their defaults, and a
    /// shaker is the only drum pattern. When editing a bar, keep its sum at four: "D5:1.5 E5:0.5
    /// D5:2" is 1.5 + 0.5 + 2.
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
    /// Two rounds of eight chords make 16 bars, about 34 s at 112 beats a minute. MelodyAt lists
    /// starting bars counted from 0, so the eight-bar tune plays in both rounds. The melody is
    /// joined from three strings, and the bar line ending each of the first two keeps neighbouring
    /// bars apart.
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
    /// The melody enters at bar 8 only, so the first round, about 16 s, is accompaniment alone. The
    /// kick falls on all four beats, the clap on the second and fourth, and the hat between beats.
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
    /// At 128 beats a minute a bar lasts 1.875 s, so the melody enters at 15 s and the loop lasts
    /// 30 s. The closing F#5 and D#5 belong to the B chord, which leads back to the opening E.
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

    /// <summary>
    /// The tune plays in both rounds, from bars 0 and 8, and ends on E5 and C#5, notes of the A
    /// chord that leads back to D. Sixteen bars last about 31 s.
    /// </summary>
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
    /// The fastest of the six, with a loop of about 29 s. As the melody waits until bar 8, the
    /// eighth-note arpeggio carries the first round. The kick on steps 0, 8 and 10 doubles up after
    /// the third beat.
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
}
