namespace Furrow.Engine;

/// <summary>
/// Lock-free ring of interleaved stereo frames between exactly one writer (the game thread,
/// which mixes ahead) and one reader (the sound device's thread). Neither side allocates or blocks.
/// </summary>
public sealed class AudioRing
{
    private readonly float[] _buffer;
    private readonly int _mask;
    private long _written;
    private long _read;
    private long _missing;

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public AudioRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 16);
        int cap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacityFrames);
        _buffer = new float[cap * 2];
        _mask = cap - 1;
        CapacityFrames = cap;
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet read (either thread).</summary>
    public int BufferedFrames => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the reader has taken so far.</summary>
    public long FramesRead => Volatile.Read(ref _read);

    /// <summary>Frames the reader wanted but the ring did not have (filled with silence).</summary>
    public long MissingFrames => Interlocked.Read(ref _missing);

    /// <summary>Writer side: copies as many whole frames as fit; returns how many.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = _written;
        long r = Volatile.Read(ref _read);
        int free = CapacityFrames - (int)(w - r);
        int frames = Math.Min(free, stereo.Length / 2);
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) & _mask) * 2;
            _buffer[at] = stereo[2 * i];
            _buffer[at + 1] = stereo[(2 * i) + 1];
        }
        Volatile.Write(ref _written, w + frames);
        return frames;
    }

    /// <summary>Reader side: fills <paramref name="stereo"/>, padding with silence when the ring runs dry.</summary>
    public int Read(Span<float> stereo)
    {
        long r = _read;
        long w = Volatile.Read(ref _written);
        int wanted = stereo.Length / 2;
        int frames = Math.Min(wanted, (int)(w - r));
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((r + i) & _mask) * 2;
            stereo[2 * i] = _buffer[at];
            stereo[(2 * i) + 1] = _buffer[at + 1];
        }
        stereo[(frames * 2)..].Clear();
        if (frames < wanted)
            Interlocked.Add(ref _missing, wanted - frames);
        Volatile.Write(ref _read, r + frames);
        return frames;
    }
}
