namespace Furrow.Engine;

/// <summary>What a song is drawn onto: a whole canvas, or a score that a stream plays from.</summary>
internal interface ISongCanvas
{
    /// <summary>As <see cref="SynthBuffer.Note"/> (no glide).</summary>
    void Note(double start, double held, double frequency, Instrument instrument, float gain, float pan = 0f);

    /// <summary>As <see cref="SynthBuffer.AddSignal"/>; the samples are shared, never changed.</summary>
    void Signal(float[] mono, double start, float gain, float pan = 0f);
}
