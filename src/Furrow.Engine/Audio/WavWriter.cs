/*
 * Records float stereo audio to disk as it is produced. Create checks the target, opens the
 * ".part" file and writes a header for zero frames; Write then converts and appends samples, and
 * Close completes the header and renames the file. The stream, the counters and the scratch buffer
 * are shared under one lock, because the process-exit handler may close the writer while another
 * thread uses it. A null stream means closed, after which Write and a second Close do nothing.
 */
using System.Buffers.Binary;

namespace Furrow.Engine;

/// <summary>
/// Writes 48 kHz stereo 16-bit PCM to a WAV file. The data goes to "NAME.part" next to the
/// target; the header is patched every second of audio, so even a killed process leaves a
/// playable file, and closing moves the finished file into place. Closing also happens when
/// the process exits without disposing.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int PatchEveryFrames = Mixer.SampleRate;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _partPath;
    /// <summary>
    /// Scratch for 4096 frames of 4 bytes each, reused by each Write call under the lock.
    /// </summary>
    private readonly byte[] _bytes = new byte[4096 * 4];
    private FileStream? _stream;
    private long _frames;
    private long _framesAtPatch;

    private WavWriter(string path, string partPath, FileStream stream)
    {
        _path = path;
        _partPath = partPath;
        _stream = stream;
        // The static event keeps a reference to this writer, so it stays reachable until Dispose
        // unsubscribes.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Opens a recording; throws <see cref="IOException"/> with a clear message when it cannot.</summary>
    public static WavWriter Create(string path)
    {
        // A null or blank path throws an argument exception here, not the IOException used for the
        // other failures.
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"cannot record audio to '{path}': {ex.Message}", ex);
        }
        // The finished file is renamed over the path: only an earlier recording may be replaced.
        switch (Services.IHostFiles.Default.KindOf(full))
        {
            case Services.PathKind.Directory:
                throw new IOException($"cannot record audio to '{path}': it is a directory, which the recording would replace");
            case Services.PathKind.Other:
                throw new IOException($"cannot record audio to '{path}': it is a device, pipe or socket, which the recording would replace");
        }
        string part = full + ".part";
        // The part file gets the same check as the target, because FileMode.Create below truncates
        // whatever is already there.
        if (Services.IHostFiles.Default.KindOf(part) is Services.PathKind.Directory or Services.PathKind.Other)
            throw new IOException($"cannot record audio to '{path}': '{part}' is in the way and is not a regular file");
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            var writer = new WavWriter(full, part, stream);
            // Reserves the first 44 bytes, so samples start right behind them and PatchHeader can
            // later overwrite the header in place.
            writer.WriteHeader();
            return writer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot record audio to '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>Where the finished file goes.</summary>
    public string FilePath => _path;

    /// <summary>Stereo frames written so far.</summary>
    public long Frames
    {
        get
        {
            lock (_gate)
                return _frames;
        }
    }

    public bool IsOpen
    {
        get
        {
            lock (_gate)
                return _stream is not null;
        }
    }

    /// <summary>Appends interleaved stereo float frames (clamped to -1..1).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (_gate)
        {
            if (_stream is null)
                return;
            // Drops a trailing unpaired sample, so the file holds whole frames: 7 floats write 6
            // samples, or 3 frames.
            int samples = stereo.Length & ~1;
            int at = 0;
            while (at < samples)
            {
                // At two bytes per sample the buffer takes 8192 samples, so 20000 go out as 8192,
                // 8192 and 3616.
                int n = Math.Min(samples - at, _bytes.Length / 2);
                for (int i = 0; i < n; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), ToPcm16(stereo[at + i]));
                _stream.Write(_bytes, 0, n * 2);
                at += n;
            }
            _frames += samples / 2;
            if (_frames - _framesAtPatch >= PatchEveryFrames)
            {
                PatchHeader();
                // Hands the buffered bytes to the operating system, so header and samples outlive
                // a killed process.
                _stream.Flush();
            }
        }
    }

    /// <summary>Finishes the header and moves the file into place. Safe to call twice.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Close();
    }

    /// <summary>
    /// Scales by 32767 on both sides, so -1 gives -32767 and -32768 is never produced; 0.5 gives
    /// 16383.5, which rounds to the even 16384. NaN is tested first because it fails both range
    /// comparisons and would reach the cast.
    /// </summary>
    internal static short ToPcm16(float x)
    {
        if (float.IsNaN(x))
            return 0;
        if (x >= 1f)
            return 32767;
        if (x <= -1f)
            return -32767;
        return (short)MathF.Round(x * 32767f);
    }

    private void OnProcessExit(object? sender, EventArgs e) => Close();

    private void Close()
    {
        lock (_gate)
        {
            if (_stream is null)
                return;
            // The order matters: the header needs the open stream, and the stream must be closed
            // before the rename, since its sharing mode would block that on Windows.
            PatchHeader();
            _stream.Flush(flushToDisk: true);
            _stream.Dispose();
            _stream = null;
            File.Move(_partPath, _path, overwrite: true);
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        FillHeader(h, _frames);
        _stream!.Write(h);
    }

    private void PatchHeader()
    {
        // Remembers the append position and restores it afterwards; otherwise the next samples
        // would overwrite the start of the audio.
        long end = _stream!.Position;
        _stream.Position = 0;
        Span<byte> h = stackalloc byte[HeaderBytes];
        FillHeader(h, _frames);
        _stream.Write(h);
        _stream.Position = end;
        _framesAtPatch = _frames;
    }

    private static void FillHeader(Span<byte> h, long frames)
    {
        const int channels = 2, bits = 16;
        const int blockAlign = channels * bits / 8;
        // The size fields are 32-bit, so the count is capped low enough that the RIFF size, 36
        // bytes larger, still fits.
        long dataBytes = Math.Min(frames * blockAlign, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        // Counts everything after the first 8 bytes: 48000 frames give 192000 data bytes and
        // 192036 here.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(dataBytes + HeaderBytes - 8));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], Mixer.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }
}
