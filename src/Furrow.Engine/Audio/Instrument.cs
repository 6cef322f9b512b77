namespace Furrow.Engine;

/// <summary>How <see cref="SynthBuffer.Note"/> sounds a note.</summary>
public sealed record Instrument(Waveform Wave, Envelope Envelope)
{
    /// <summary>Cents of a second, detuned oscillator mixed in (0 = none): a wider, softer sound.</summary>
    public float Detune { get; init; }

    /// <summary>Vibrato depth in semitones; it fades in over the first 0.2 s of a note.</summary>
    public float Vibrato { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Low-pass cut-off in Hz (0 = open).</summary>
    public float Cutoff { get; init; }

    /// <summary>Amount of a sine one octave below.</summary>
    public float Sub { get; init; }

    /// <summary>Extra sine partials as (frequency ratio, level) pairs; higher partials fade sooner (bells).</summary>
    public float[]? Partials { get; init; }
}
