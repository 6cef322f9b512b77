namespace Furrow.Engine;

/// <summary>
/// A song as the list of its placed sounds, played by <see cref="SongCursor"/>s that synthesize it
/// a block at a time: only the sounding notes' states and a short window of samples exist, never
/// the whole loop. The samples equal those of the whole canvas bit for bit (the same notes, summed
/// in the same order, scaled by the same peak and rounded to 16 bits). Immutable once made, so
/// any thread may read it; each cursor belongs to one reader.
/// </summary>
internal sealed class SongScore
{
    public const int Channels = 2;

    /// <summary>Readers kept for reuse: a song restarting or crossfading into itself takes a second.</summary>
    private const int PooledCursors = 3;

    private readonly SongEvent[] _events;
    private readonly SongNote[] _notes;
    private readonly int[] _starts;
    private readonly int[] _byStart;
    private readonly Stack<SongCursor> _idle = new();
    private int _readers;
    private int[] _entryEvents = [];
    private NoteSynth[] _entryStates = [];

    private SongScore(string name, int frames, SongEvent[] events, SongNote[] notes)
    {
        Name = name;
        Frames = frames;
        _events = events;
        _notes = notes;
        _byStart = new int[events.Length];
        _starts = new int[events.Length];
        for (int i = 0; i < events.Length; i++)
        {
            _byStart[i] = i;
            _starts[i] = events[i].Start;
            Longest = Math.Max(Longest, events[i].Length);
        }
        Array.Sort(_starts, _byStart);
    }

    public string Name { get; }

    /// <summary>Frames of the loop.</summary>
    public int Frames { get; }

    /// <summary>The longest placed sound, in frames.</summary>
    public int Longest { get; }

    /// <summary>The factor that brings the loop's peak to the asked level (1 for silence).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Whether <see cref="Scale"/> applies (a canvas of silence is left as it is).</summary>
    public bool Scaled { get; private set; }

    public ReadOnlySpan<SongEvent> Events => _events;

    internal SongNote NoteOf(in SongEvent e) => _notes[e.Note];

    internal int NoteCount => _notes.Length;

    /// <summary>Events placed from frame <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive), by start.</summary>
    internal ReadOnlySpan<int> StartingIn(int from, int to)
    {
        int a = LowerBound(from);
        int z = LowerBound(to);
        return _byStart.AsSpan(a, z - a);
    }

    private int LowerBound(int frame)
    {
        int lo = 0, hi = _starts.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_starts[mid] < frame)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Records a song and goes through it once, for its peak (the scale every block needs) and for
    /// the notes that ring over the loop point into its start (so a play from the start needs no run-up).
    /// </summary>
    public static SongScore Make(string name, double seconds, Action<ISongCanvas> compose, float peak)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(compose);
        var builder = new SongScoreBuilder(Math.Max(1, Synth.Frames(seconds)));
        compose(builder);
        var score = new SongScore(name, builder.Frames, [.. builder.Events], [.. builder.Notes]);
        score.Prepare(peak);
        return score;
    }

    private void Prepare(float peak)
    {
        var cursor = new SongCursor(this) { KeepShortNotes = true };
        float max = 0f;
        var mix = new float[SongCursor.BlockFrames * Channels];
        for (int at = 0; at < Frames; at += SongCursor.BlockFrames)
        {
            int n = Math.Min(SongCursor.BlockFrames, Frames - at);
            Span<float> block = mix.AsSpan(0, n * Channels);
            cursor.MixBlock(at, block);
            foreach (float s in block)
                max = Math.Max(max, Math.Abs(s));
        }
        // The loop's end is its start: what still rings there goes on at frame 0.
        (_entryEvents, _entryStates) = cursor.Ringing();
        if (peak > 0 && max > 1e-9f)
        {
            Scale = peak / max;
            Scaled = true;
        }
        cursor.KeepShortNotes = false;
        cursor.Clear();
        _idle.Push(cursor);
        _readers = 1;
    }

    /// <summary>The notes sounding at frame 0 of a pass after the first, with their states there (copy before use).</summary>
    internal ReadOnlySpan<int> EntryEvents => _entryEvents;

    internal ReadOnlySpan<NoteSynth> EntryStates => _entryStates;

    /// <summary>A reader of its own, positioned nowhere (its first request places it).</summary>
    public SongCursor Rent()
    {
        lock (_idle)
        {
            if (_idle.TryPop(out SongCursor? c))
                return c;
        }
        Interlocked.Increment(ref _readers);
        return new SongCursor(this);
    }

    public void Return(SongCursor cursor)
    {
        ArgumentNullException.ThrowIfNull(cursor);
        cursor.Clear();
        lock (_idle)
        {
            if (_idle.Count < PooledCursors && !_idle.Contains(cursor))
                _idle.Push(cursor);
        }
    }

    /// <summary>The whole loop as 16-bit samples (for inspection and tests: the memory streaming saves).</summary>
    public short[] RenderAll()
    {
        var all = new short[Frames * Channels];
        var cursor = new SongCursor(this) { KeepShortNotes = true };
        for (int at = 0; at < Frames; at += SongCursor.BlockFrames)
        {
            int n = Math.Min(SongCursor.BlockFrames, Frames - at);
            int from = cursor.Need(at, n);
            cursor.Samples.AsSpan(from * Channels, n * Channels).CopyTo(all.AsSpan(at * Channels));
        }
        return all;
    }

    /// <summary>Memory the score holds: its placed sounds, the ringing notes and the readers made so far (playing or idle).</summary>
    public int SizeInBytes =>
        (_events.Length * (32 + 8)) + (_notes.Length * 48) + (_entryStates.Length * 256) + (Volatile.Read(ref _readers) * SongCursor.ApproximateBytes(this));
}
