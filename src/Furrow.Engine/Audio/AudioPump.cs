namespace Furrow.Engine;

/// <summary>
/// Drives a <see cref="Mixer"/> on the game thread: renders in small blocks and hands each
/// block to the recording and to the device's ring. Headless hosts call <see cref="Advance"/>
/// with the frame's time; a host with a sound device calls <see cref="TopUp"/> to stay ahead.
/// </summary>
public sealed class AudioPump : IDisposable
{
    public const int BlockFrames = 512;

    private readonly float[] _block = new float[BlockFrames * 2];
    private WavWriter? _recorder;
    private double _carry;

    public AudioPump(Mixer mixer, AudioRing? ring = null, WavWriter? recorder = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        mixer.HasOutput = true;
        Ring = ring;
        _recorder = recorder;
    }

    public Mixer Mixer { get; }

    public AudioRing? Ring { get; }

    public WavWriter? Recorder => _recorder;

    /// <summary>Frames this pump has rendered.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Renders exactly <paramref name="frames"/> frames (the ring drops what does not fit).</summary>
    public void Render(int frames)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            Span<float> block = _block.AsSpan(0, n * 2);
            Mixer.Render(block);
            Record(block);
            Ring?.Write(block);
            FramesRendered += n;
            frames -= n;
        }
    }

    /// <summary>
    /// Renders <paramref name="seconds"/> of audio, carrying the fraction of a frame to the next
    /// call so that the total always matches the total time. Returns the frames rendered.
    /// </summary>
    public int Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0)
            return 0;
        double exact = (seconds * Mixer.SampleRate) + _carry;
        // A hair of slack so 300 frames of 1/60 s make exactly 5 s despite rounding.
        int frames = (int)Math.Floor(exact + 1e-6);
        _carry = Math.Max(0, exact - frames);
        Render(frames);
        return frames;
    }

    /// <summary>Renders until the ring holds <paramref name="targetFrames"/> (or is full). Returns the frames rendered.</summary>
    public int TopUp(int targetFrames)
    {
        if (Ring is null)
            return 0;
        int want = Math.Min(targetFrames, Ring.CapacityFrames) - Ring.BufferedFrames;
        if (want <= 0)
            return 0;
        Render(want);
        return want;
    }

    /// <summary>Raised once by <see cref="Dispose"/>, for whoever drives the pump to let go of it.</summary>
    public event Action? Disposed;

    /// <summary>Finishes the recording, if any.</summary>
    public void Dispose()
    {
        _recorder?.Dispose();
        _recorder = null;
        Action? d = Disposed;
        Disposed = null;
        d?.Invoke();
    }

    private void Record(ReadOnlySpan<float> block)
    {
        if (_recorder is null)
            return;
        try
        {
            _recorder.Write(block);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk ends the recording; the part written so far stays a valid file.
            Log.Warning($"audio recording stopped: {ex.Message}");
            WavWriter broken = _recorder;
            _recorder = null;
            try
            {
                broken.Dispose();
            }
            catch (Exception closeEx) when (closeEx is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"audio recording could not be closed: {closeEx.Message}");
            }
        }
    }
}
