namespace Furrow.Engine;

/// <summary>One note of a <see cref="NoteSequence"/>: when (in beats), how long, which MIDI key.</summary>
public readonly record struct SeqNote(double Beat, double Beats, int Midi);
