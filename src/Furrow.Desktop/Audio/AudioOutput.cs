using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Feeds the sound device from the mixer. The game thread mixes ahead into a lock-free ring
/// (<see cref="Pump"/>, once per frame); raylib's audio thread only copies out of it, so the
/// device never waits on the game and the output is exactly what was mixed (and recorded).
/// Without a sound device the game runs silent, still mixing on the frame clock for the recording.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int RingFrames = 1 << 14;
    private const double MinAheadSeconds = 0.05;
    private const double MaxAheadSeconds = 0.25;

    // Read by the device thread; set before the stream starts and cleared after it stops.
    private static volatile AudioRing? s_ring;

    private readonly AudioPump _pump;
    private readonly AudioRing? _ring;
    private AudioStream _stream;
    private bool _device;
    private bool _disposed;
    private double _lastClock = double.NaN;
    private double _frameAverage = 1.0 / 60.0;
    private long _lastRead;
    private double _stalledFor;

    private readonly bool _frameClock;
    private readonly Action _closeDevice;

    private AudioOutput(AudioPump pump, AudioRing? ring, AudioStream stream, bool device, bool frameClock, Action? closeDevice = null)
    {
        _pump = pump;
        _ring = ring;
        _stream = stream;
        _device = device;
        _frameClock = frameClock;
        _closeDevice = closeDevice ?? CloseRaylibDevice;
    }

    /// <summary>How long closing waits for the sound device; a dead sound server never answers.</summary>
    internal static TimeSpan CloseLimit { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>An output whose "device" is closed by <paramref name="closeDevice"/> (tests stand in a stuck one).</summary>
    internal static AudioOutput WithDevice(Mixer mixer, WavWriter? recorder, Action closeDevice) =>
        new(new AudioPump(mixer, null, recorder), null, default, device: true, frameClock: true, closeDevice);

    /// <summary>True when a sound device plays the mix.</summary>
    public bool HasDevice => _device;

    /// <summary>Frames the device asked for that were not mixed in time (heard as gaps).</summary>
    public long MissingFrames => _ring?.MissingFrames ?? 0;

    public long FramesMixed => _pump.FramesRendered;

    /// <summary>
    /// Opens the sound device (unless <paramref name="useDevice"/> is false) and, when
    /// <paramref name="recordPath"/> is given, a WAV recording of everything mixed. A missing
    /// device logs one warning and runs silent; a recording that cannot be opened throws
    /// <see cref="IOException"/> with a message for the player.
    /// With <paramref name="frameClock"/> the mix follows the game's clock even with a device
    /// (a scripted run on a fixed clock), so the recording matches the frames on every machine;
    /// the device then only hears what arrives in time.
    /// </summary>
    public static AudioOutput Start(Mixer mixer, string? recordPath, bool useDevice = true, bool frameClock = false)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        return Start(mixer, recordPath is null ? null : WavWriter.Create(recordPath), useDevice, frameClock);
    }

    /// <summary>As above with a recording already opened (or none); never throws for want of a device.</summary>
    public static AudioOutput Start(Mixer mixer, WavWriter? recorder, bool useDevice = true, bool frameClock = false)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (useDevice && TryOpenDevice(out AudioStream stream, out AudioRing? ring))
        {
            // Played as it comes: a sound still being made starts late rather than stalling the frame.
            mixer.WaitsForClips = frameClock;
            return new AudioOutput(new AudioPump(mixer, ring, recorder), ring, stream, device: true, frameClock);
        }
        // Silent: only a recording on the frame clock needs every sound on time.
        mixer.WaitsForClips = frameClock || recorder is not null;
        return new AudioOutput(new AudioPump(mixer, null, recorder), null, default, device: false, frameClock);
    }

    /// <summary>Call once per frame, after the game's late updates: mixes what the next moments need.</summary>
    public void Pump() => Pump(Time.UnscaledElapsed);

    /// <summary>As <see cref="Pump()"/>, with the host's own unscaled clock in seconds.</summary>
    public void Pump(double clockSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        double dt = double.IsNaN(_lastClock) ? 0 : Math.Max(0, clockSeconds - _lastClock);
        _lastClock = clockSeconds;
        AudioSystem.Sync();
        if (!_device || _ring is null || _frameClock)
        {
            _pump.Advance(dt);
            return;
        }

        _frameAverage += (Math.Min(dt, MaxAheadSeconds) - _frameAverage) * 0.1;
        long read = _ring.FramesRead;
        _stalledFor = read == _lastRead ? _stalledFor + dt : 0;
        _lastRead = read;
        if (_stalledFor > 0.5)
        {
            // The device stopped pulling: keep time moving so sounds still end when they should.
            _pump.Advance(dt);
            return;
        }
        double ahead = Math.Clamp(_frameAverage * 2.5, MinAheadSeconds, MaxAheadSeconds);
        _pump.TopUp((int)(ahead * Mixer.SampleRate));
    }

    /// <summary>Finishes the recording, then closes the device, waiting for it a limited time.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // The recording first: it is on the game thread and does not depend on the device.
        _pump.Dispose();
        if (_device)
        {
            _device = false;
            if (!CloseWithin(_closeDevice, CloseLimit))
                Log.Warning("the sound device did not close in time (the sound server may have stopped); leaving it");
        }
        s_ring = null;
    }

    /// <summary>Runs <paramref name="close"/> on a background thread; false when it does not finish in time.</summary>
    internal static bool CloseWithin(Action close, TimeSpan limit)
    {
        // A background thread: one stuck on a dead connection must not keep the process alive.
        var worker = new Thread(() =>
        {
            try
            {
                close();
            }
            catch (Exception ex) when (ex is InvalidOperationException or SEHException)
            {
                // Closing is best effort.
            }
        })
        {
            IsBackground = true,
            Name = "audio close",
        };
        worker.Start();
        return worker.Join(limit);
    }

    private void CloseRaylibDevice()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private static bool TryOpenDevice(out AudioStream stream, out AudioRing? ring)
    {
        stream = default;
        ring = null;
        try
        {
            QuietAudioInit.Run(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no sound device: the game runs silent");
                return false;
            }
            ring = new AudioRing(RingFrames);
            s_ring = ring;
            stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("the sound device refused a 48 kHz stereo stream: the game runs silent");
                s_ring = null;
                ring = null;
                Raylib.CloseAudioDevice();
                return false;
            }
            // A little silence up front, so the device does not run dry before the first frame mixes.
            ring.Write(new float[(int)(MinAheadSeconds * Mixer.SampleRate) * 2]);
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"no sound library ({ex.Message}): the game runs silent");
            s_ring = null;
            ring = null;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        AudioRing? ring = s_ring;
        if (ring is null)
            output.Clear();
        else
            ring.Read(output);
    }
}
