/*
 * Forwards notes and signals unchanged to the one SynthBuffer it wraps, keeping no state besides,
 * so code written against ISongCanvas can draw into a buffer.
 */
namespace Furrow.Engine;

/// <summary>A song drawn straight onto a whole canvas.</summary>
internal sealed class CanvasTarget(SynthBuffer buffer) : ISongCanvas
{
    public void Note(double start, double held, double frequency, Instrument instrument, float gain, float pan = 0f) =>
        buffer.Note(start, held, frequency, instrument, gain, pan);

    public void Signal(float[] mono, double start, float gain, float pan = 0f) => buffer.AddSignal(mono, start, gain, pan);
}
