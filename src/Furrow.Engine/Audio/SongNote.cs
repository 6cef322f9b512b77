namespace Furrow.Engine;

/// <summary>The recipe of one note of a song: what a <see cref="NoteSynth"/> is made from.</summary>
internal sealed record SongNote(Instrument Instrument, double Frequency, double Held)
{
    public NoteSynth Start() => new(Instrument, Frequency, Held, 0);
}
