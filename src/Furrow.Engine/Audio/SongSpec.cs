namespace Furrow.Engine;

/// <summary>A tune as data: tempo, one chord per bar ("F/G" splits a bar), parts and drum patterns.</summary>
public sealed record SongSpec(string Name, double Bpm, string Chords)
{
    public int Repeats { get; init; } = 1;

    public string Melody { get; init; } = "";

    /// <summary>Bars at which the melody starts (it can be played more than once).</summary>
    public int[] MelodyAt { get; init; } = [0];

    public Instrument? Lead { get; init; }

    public float LeadGain { get; init; } = 0.3f;

    public BassStyle Bass { get; init; } = BassStyle.Half;

    public Instrument? BassSound { get; init; }

    public float BassGain { get; init; } = 0.35f;

    public ChordStyle ChordPart { get; init; } = ChordStyle.Pad;

    public Instrument? ChordSound { get; init; }

    public float ChordGain { get; init; } = 0.1f;

    public ArpStyle Arp { get; init; }

    public Instrument? ArpSound { get; init; }

    public float ArpGain { get; init; } = 0.08f;

    /// <summary>Sixteen steps per bar each, 'x' a hit ('o' an open hat).</summary>
    public string? Kick { get; init; }

    public string? Snare { get; init; }

    public string? Clap { get; init; }

    public string? Hat { get; init; }

    public string? Shaker { get; init; }

    public float DrumGain { get; init; } = 1f;
}
