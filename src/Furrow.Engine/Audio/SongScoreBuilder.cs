namespace Furrow.Engine;

/// <summary>
/// Records what a song places, in order, instead of drawing it: the placing order is the order in
/// which a canvas would have summed each sample, so a stream that keeps it sums the same floats.
/// </summary>
internal sealed class SongScoreBuilder : ISongCanvas
{
    private readonly List<SongEvent> _events = [];
    private readonly List<SongNote> _notes = [];
    private readonly Dictionary<SongNote, int> _noteIndex = [];

    public SongScoreBuilder(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Frames = frames;
    }

    public int Frames { get; }

    public IReadOnlyList<SongEvent> Events => _events;

    public IReadOnlyList<SongNote> Notes => _notes;

    public void Note(double start, double held, double frequency, Instrument instrument, float gain, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        // The same notes a canvas skips.
        if (frequency <= 0 || held <= 0 || gain == 0f)
            return;
        var note = new SongNote(instrument, frequency, held);
        if (!_noteIndex.TryGetValue(note, out int index))
        {
            index = _notes.Count;
            _notes.Add(note);
            _noteIndex[note] = index;
        }
        SynthBuffer.PanGains(pan, out float pl, out float pr);
        Add(start, NoteSynth.Frames(instrument, held), gain * pl, gain * pr, index, null);
    }

    public void Signal(float[] mono, double start, float gain, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(mono);
        SynthBuffer.PanGains(pan, out float pl, out float pr);
        Add(start, mono.Length, gain * pl, gain * pr, -1, mono);
    }

    private void Add(double start, int length, float left, float right, int note, float[]? signal)
    {
        if (length <= 0)
            return;
        // Where a looping canvas puts it.
        int at = Synth.Frames(start) % Frames;
        if (at < 0)
            at += Frames;
        _events.Add(new SongEvent(at, length, left, right, note, signal));
    }
}
