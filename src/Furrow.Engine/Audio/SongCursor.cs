namespace Furrow.Engine;

/// <summary>
/// One reader of a <see cref="SongScore"/>: synthesizes the song a block at a time just ahead of
/// where it is read, into a short window of 16-bit frames in loop order (after the last frame
/// comes the first). Reading on from where the window ends costs one block per block; a jump
/// elsewhere (a seek) starts the window afresh. Used by one thread at a time; allocates nothing
/// once its note slots have grown to the song's busiest moment.
/// </summary>
internal sealed class SongCursor
{
    public const int BlockFrames = 1024;

    /// <summary>Frames the window holds: room for a request of up to three blocks and the block being made.</summary>
    public const int WindowFrames = 4 * BlockFrames;

    /// <summary>The largest request <see cref="Need"/> serves.</summary>
    public const int MaxRequest = WindowFrames - BlockFrames;

    private const int Channels = SongScore.Channels;

    private readonly SongScore _score;
    private readonly short[] _window = new short[WindowFrames * Channels];
    private readonly float[] _mix = new float[BlockFrames * Channels];
    private readonly float[] _wave = new float[BlockFrames];
    private readonly int[] _slotOf;
    private int _first;
    private int _count;
    private int _next;
    private bool _placed;

    private NoteSynth[] _slots = new NoteSynth[32];
    private int[] _slotEvent = new int[32];
    private int[] _slotStamp = new int[32];
    private int _slotsUsed;
    private int[] _hits = new int[64];
    private int _stamp;

    // While a score is first gone through, short notes that recur are made once and kept here.
    private float[]?[]? _made;

    public SongCursor(SongScore score)
    {
        _score = score;
        _slotOf = new int[score.Events.Length];
        Array.Fill(_slotOf, -1);
        Array.Fill(_slotEvent, -1);
    }

    /// <summary>
    /// Notes up to this long are kept whole while <see cref="KeepShortNotes"/> is on: small
    /// arrays that the collector moves and frees, never large-object ones.
    /// </summary>
    public const int ShortNoteFrames = 20_000;

    /// <summary>Makes each recurring short note once (on) or lets the kept ones go (off): for a single pass through the song.</summary>
    public bool KeepShortNotes
    {
        get => _made is not null;
        set => _made = value ? new float[]?[_score.NoteCount] : null;
    }

    /// <summary>The window: interleaved stereo, indexed as <see cref="Need"/> says.</summary>
    public short[] Samples => _window;

    public static int ApproximateBytes(SongScore score) =>
        (WindowFrames * Channels * sizeof(short)) + (BlockFrames * (Channels + 1) * sizeof(float)) + (score.Events.Length * sizeof(int)) + (32 * 256);

    /// <summary>
    /// Makes <paramref name="count"/> frames from loop frame <paramref name="first"/> on ready (in loop
    /// order) and returns the window frame that holds <paramref name="first"/>; the rest follow it.
    /// </summary>
    public int Need(int first, int count)
    {
        int frames = _score.Frames;
        if ((uint)first >= (uint)frames)
            throw new ArgumentOutOfRangeException(nameof(first), first, "not a frame of the song");
        count = Math.Clamp(count, 1, MaxRequest);
        int off = -1;
        if (_placed)
        {
            off = first - _first;
            if (off < 0)
                off += frames;
        }
        if (off < 0 || off > _count)
        {
            Restart(first);
            off = 0;
        }
        while (off + count > _count)
        {
            if (_count + BlockFrames > WindowFrames)
            {
                // Drop what lies before the request; the request itself always fits.
                Array.Copy(_window, off * Channels, _window, 0, (_count - off) * Channels);
                _count -= off;
                _first = first;
                off = 0;
            }
            int n = Math.Min(Math.Min(BlockFrames, frames - _next), WindowFrames - _count);
            Span<float> mix = _mix.AsSpan(0, n * Channels);
            MixBlock(_next, mix);
            Quantize(mix, _window.AsSpan(_count * Channels, n * Channels));
            _count += n;
            _next += n;
            if (_next == frames)
                _next = 0;
        }
        return off;
    }

    /// <summary>Forgets the window and every note (the reader goes back to a pool).</summary>
    public void Clear()
    {
        for (int s = 0; s < _slotsUsed; s++)
            FreeSlot(s);
        _slotsUsed = 0;
        _placed = false;
        _count = 0;
    }

    private void Restart(int first)
    {
        Clear();
        _placed = true;
        _first = first;
        _next = first;
        _count = 0;
        if (first != 0)
            return;
        ReadOnlySpan<int> events = _score.EntryEvents;
        ReadOnlySpan<NoteSynth> states = _score.EntryStates;
        for (int i = 0; i < events.Length; i++)
        {
            int s = NewSlot(events[i]);
            _slots[s] = states[i].Copy();
        }
    }

    private void Quantize(ReadOnlySpan<float> mix, Span<short> pcm)
    {
        // Exactly what scaling a canvas and storing it as 16-bit does.
        bool scaled = _score.Scaled;
        float scale = _score.Scale;
        for (int i = 0; i < mix.Length; i++)
        {
            float v = scaled ? mix[i] * scale : mix[i];
            pcm[i] = float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -1f, 1f) * AudioClip.FullScale) : (short)0;
        }
    }

    /// <summary>
    /// Sums every placed sound over the loop frames [<paramref name="at"/>, at + n) into
    /// <paramref name="mix"/> (n = its length / 2, not past the loop's end), unscaled, in placing
    /// order; the notes it touches move on, the ones it no longer touches are let go.
    /// </summary>
    internal void MixBlock(int at, Span<float> mix)
    {
        int n = mix.Length / Channels;
        int frames = _score.Frames;
        mix.Clear();
        _stamp++;

        int hits = Collect(at, n, frames);
        Span<int> order = _hits.AsSpan(0, hits);
        order.Sort();
        ReadOnlySpan<SongEvent> events = _score.Events;
        foreach (int e in order)
        {
            ref readonly SongEvent ev = ref events[e];
            int end = ev.Start + ev.Length;
            // The sound covers frames [Start, Start + Length) of the unrolled loop; this block is
            // [at + k * frames, at + n + k * frames) for k = 0, 1, ... (later k = later samples).
            for (int lap = 0; ; lap++)
            {
                long blockStart = at + ((long)lap * frames);
                if (blockStart >= end)
                    break;
                int lo = (int)Math.Max(ev.Start, blockStart);
                int hi = (int)Math.Min(end, blockStart + n);
                if (lo < hi)
                    Place(e, in ev, lo - ev.Start, (int)(lo - blockStart), hi - lo, mix);
            }
        }

        for (int s = 0; s < _slotsUsed; s++)
        {
            if (_slotEvent[s] >= 0 && _slotStamp[s] != _stamp)
                FreeSlot(s);
        }
        while (_slotsUsed > 0 && _slotEvent[_slotsUsed - 1] < 0)
            _slotsUsed--;
    }

    /// <summary>Gathers the sounds that may reach the block: those placed up to the longest sound before it, wrapped or not.</summary>
    private int Collect(int at, int n, int frames)
    {
        int count = 0;
        int longest = _score.Longest;
        if (longest + n >= frames)
        {
            for (int e = 0; e < _score.Events.Length; e++)
                Hit(ref count, e);
            return count;
        }
        int from = at - longest + 1;
        foreach (int e in _score.StartingIn(Math.Max(0, from), at + n))
            Hit(ref count, e);
        // Sounds near the loop's end that ring over into its start.
        int wrappedFrom = Math.Max(at + frames - longest + 1, at + n);
        foreach (int e in _score.StartingIn(wrappedFrom, frames))
            Hit(ref count, e);
        return count;
    }

    private void Hit(ref int count, int e)
    {
        if (count == _hits.Length)
            Array.Resize(ref _hits, _hits.Length * 2);
        _hits[count++] = e;
    }

    private void Place(int e, in SongEvent ev, int index, int offset, int count, Span<float> mix)
    {
        float left = ev.Left, right = ev.Right;
        ReadOnlySpan<float> wave;
        if (ev.Signal is not null)
        {
            wave = ev.Signal.AsSpan(index, count);
        }
        // (Not those that ring over the loop point: their states are what a play from the start picks up.)
        else if (_made is not null && ev.Length <= ShortNoteFrames && ev.Start + ev.Length <= _score.Frames)
        {
            float[]? made = _made[ev.Note];
            if (made is null)
            {
                NoteSynth note = _score.NoteOf(in ev).Start();
                made = new float[note.Length];
                note.Render(made);
                _made[ev.Note] = made;
            }
            wave = made.AsSpan(index, count);
        }
        else
        {
            int s = _slotOf[e];
            if (s < 0)
            {
                s = NewSlot(e);
                _slots[s] = _score.NoteOf(in ev).Start();
            }
            ref NoteSynth note = ref _slots[s];
            if (note.Position > index)
                note = _score.NoteOf(in ev).Start();
            if (note.Position < index)
                note.Skip(index - note.Position);
            _slotStamp[s] = _stamp;
            Span<float> w = _wave.AsSpan(0, count);
            note.Render(w);
            wave = w;
        }
        for (int i = 0; i < wave.Length; i++)
        {
            float w = wave[i];
            int at = 2 * (offset + i);
            mix[at] += w * left;
            mix[at + 1] += w * right;
        }
    }

    private int NewSlot(int e)
    {
        int s = 0;
        while (s < _slotsUsed && _slotEvent[s] >= 0)
            s++;
        if (s == _slots.Length)
        {
            int grown = _slots.Length * 2;
            Array.Resize(ref _slots, grown);
            Array.Resize(ref _slotStamp, grown);
            int old = _slotEvent.Length;
            Array.Resize(ref _slotEvent, grown);
            _slotEvent.AsSpan(old).Fill(-1);
        }
        if (s == _slotsUsed)
            _slotsUsed++;
        _slotEvent[s] = e;
        _slotOf[e] = s;
        return s;
    }

    private void FreeSlot(int s)
    {
        int e = _slotEvent[s];
        if (e < 0)
            return;
        _slotOf[e] = -1;
        _slotEvent[s] = -1;
        _slots[s] = default;
    }

    /// <summary>The notes still ringing past the loop's end after a run through the last frame, with their states.</summary>
    internal (int[] Events, NoteSynth[] States) Ringing()
    {
        var events = new List<int>();
        var states = new List<NoteSynth>();
        ReadOnlySpan<SongEvent> all = _score.Events;
        for (int s = 0; s < _slotsUsed; s++)
        {
            int e = _slotEvent[s];
            if (e < 0)
                continue;
            ref readonly SongEvent ev = ref all[e];
            if (ev.Start + ev.Length > _score.Frames && _slots[s].Position == _score.Frames - ev.Start)
            {
                events.Add(e);
                states.Add(_slots[s].Copy());
            }
        }
        return ([.. events], [.. states]);
    }
}
