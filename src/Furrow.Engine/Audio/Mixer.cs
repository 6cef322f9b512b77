using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Mixes every playing voice into 48 kHz interleaved stereo float, with a soft limiter.
/// All of its state belongs to the game thread: the game changes channels and calls
/// <see cref="Render"/>; the sound device reads the result through an <see cref="AudioRing"/>.
/// The output depends only on the sequence of calls, and rendering allocates nothing.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 48000;
    public const float MaxPitch = 3f;

    /// <summary>Gain changes, stops and pauses fade over this many frames (about 2.7 ms), so they never click.</summary>
    public const int RampFrames = 128;

    /// <summary>Below this level the output passes unchanged; above it the limiter bends it towards 1.</summary>
    public const float LimiterThreshold = 0.8f;

    private const float MinAudiblePitch = 1e-3f;

    /// <summary>Output frames a streamed voice is mixed in at a time: at the highest pitch they read well inside a window.</summary>
    private const int StreamStretch = 512;
    private const float Sqrt2 = 1.41421356f;

    private readonly MixerVoice[] _voices;
    private float _listenerVolume = 1f;
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private int _serial;
    private long _order;
    private bool _warnedFull;

    public Mixer(int maxVoices = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        _voices = new MixerVoice[maxVoices];
    }

    public int MaxVoices => _voices.Length;

    /// <summary>Global volume of every channel that does not ignore it (0..1).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Gain01(value);
    }

    private static float Gain01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    /// <summary>The player's overall volume (0..1), on top of every other gain.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Gain01(value);
    }

    /// <summary>Volume (0..1) of the music bus: channels that ignore the listener volume (music, jingles).</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Gain01(value);
    }

    /// <summary>Volume (0..1) of the effects bus: every channel the listener volume scales.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Gain01(value);
    }

    /// <summary>Silences the whole output (through the usual ramp) while set, as when the window is in the background.</summary>
    public bool Silenced { get; set; }

    /// <summary>
    /// Whether mixing a sound whose clip is still being made waits for it (the default: a mix on
    /// the game's clock, recorded or tested, is then the same on every machine). A live device
    /// turns this off: the sound then starts once made, and the game never waits for synthesis.
    /// Starting a sound never waits either way.
    /// </summary>
    public bool WaitsForClips { get; set; } = true;

    /// <summary>
    /// Whether anything mixes this mixer's output (a pump drives it): until then nothing is heard, so
    /// starting a sound does not start making its clip (a headless level never mixes).
    /// </summary>
    public bool HasOutput { get; internal set; }

    /// <summary>Starts making a clip on a worker now, ahead of its first play, if anything will mix it.</summary>
    public void MakeAhead(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (HasOutput)
            clip.StartMaking();
    }

    public Vector3 ListenerPosition { get; set; }

    /// <summary>Orientation of the listener; its local +X is the right ear.</summary>
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Frames rendered since creation.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Voices allocated right now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly MixerVoice v in _voices.AsSpan())
            {
                if (v.Active)
                    n++;
            }
            return n;
        }
    }

    public MixerChannel CreateChannel() => new(this);

    /// <summary>Silences everything at once and restores the listener defaults.</summary>
    public void Reset()
    {
        for (int i = 0; i < _voices.Length; i++)
            Free(ref _voices[i]);
        _listenerVolume = 1f;
        _master = _music = _effects = 1f;
        Silenced = false;
        ListenerPosition = Vector3.Zero;
        ListenerRotation = Quaternion.Identity;
        _warnedFull = false;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (interleaved L, R).</summary>
    public void Render(Span<float> output)
    {
        if ((output.Length & 1) != 0)
            throw new ArgumentException("stereo output needs an even number of samples", nameof(output));
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0)
            return;

        Quaternion toListener = Quaternion.Inverse(ListenerRotation);
        for (int i = 0; i < _voices.Length; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (v.Active)
                MixVoice(ref v, output, frames, toListener);
        }

        for (int i = 0; i < output.Length; i++)
            output[i] = Limit(output[i]);
        FramesMixed += frames;
    }

    /// <summary>Identity below the threshold, then a tanh knee that approaches 1 and never passes it.</summary>
    internal static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterThreshold)
            return x;
        if (!float.IsFinite(a))
            return float.IsNaN(x) ? 0f : MathF.Sign(x);
        const float room = 1f - LimiterThreshold;
        float y = LimiterThreshold + (room * MathF.Tanh((a - LimiterThreshold) / room));
        return x < 0 ? -y : y;
    }

    private void MixVoice(ref MixerVoice v, Span<float> output, int frames, Quaternion toListener)
    {
        MixerChannel ch = v.Channel!;
        AudioClip clip = v.Clip!;
        if (v.Waiting && !Arrived(ref v))
            return;
        float pitch = ch.Pitch;
        bool hold = v.Paused || pitch < MinAudiblePitch;

        float tl = 0f, tr = 0f;
        if (!hold && !v.Releasing)
            TargetGains(ch, v.VolumeScale, VoiceListener(in v), toListener, out tl, out tr);
        if (tl != v.TargetL || tr != v.TargetR)
        {
            v.TargetL = tl;
            v.TargetR = tr;
            v.StepL = (tl - v.GainL) / RampFrames;
            v.StepR = (tr - v.GainR) / RampFrames;
            v.RampLeft = RampFrames;
        }

        if (v.RampLeft == 0 && v.GainL == 0f && v.GainR == 0f)
        {
            if (v.Releasing)
            {
                Free(ref v);
                return;
            }
            if (hold)
                return;
        }

        // One of the three is set: a 16-bit clip reads through a scale, a float clip as it is, and a
        // streamed clip through the voice's window (frames in loop order: index = frame + shift).
        float[]? data = clip.FloatData;
        short[]? pcm = clip.PcmData;
        SongCursor? cursor = v.Cursor;
        const float k = AudioClip.FromPcm;
        int length = clip.Frames;
        int channels = clip.Channels;
        double pos = v.Position;
        double step = pitch * (double)clip.SampleRate / SampleRate;
        bool loop = v.IsMain && ch.Loop && !v.Releasing;
        float gl = v.GainL, gr = v.GainR;
        int ramp = v.RampLeft;
        bool finished = false;
        bool stop = false;
        int shift = 0;

        for (int o = 0; o < frames && !stop;)
        {
            int end = frames;
            if (cursor is not null)
            {
                // Ask for the frames this stretch reads (each position and the one after it).
                end = Math.Min(frames, o + StreamStretch);
                int first = (int)pos;
                int need = (int)((pos - first) + (step * (end - o))) + 2;
                if (!loop)
                    need = Math.Min(need, length - first);
                pcm = cursor.Samples;
                shift = cursor.Need(first, need) - first;
            }

            for (; o < end; o++)
            {
                if (ramp > 0)
                {
                    gl += v.StepL;
                    gr += v.StepR;
                    if (--ramp == 0)
                    {
                        gl = v.TargetL;
                        gr = v.TargetR;
                        if (gl == 0f && gr == 0f && (hold || v.Releasing))
                        {
                            // Faded out: a release ends here, a pause holds its place.
                            finished = v.Releasing;
                            stop = true;
                            break;
                        }
                    }
                }

                int ip = (int)pos;
                float fr = (float)(pos - ip);
                int ia = ip + shift;
                int next = ia + 1;
                bool hasNext = ip + 1 < length;
                if (!hasNext && loop)
                {
                    // A kept clip starts again at 0; a window already holds the loop's start next.
                    if (cursor is null)
                        next = 0;
                    hasNext = true;
                }

                if (channels == 1)
                {
                    float a = data is not null ? data[ia] : pcm![ia] * k;
                    float b = !hasNext ? 0f : data is not null ? data[next] : pcm![next] * k;
                    float s = a + ((b - a) * fr);
                    output[2 * o] += s * gl;
                    output[(2 * o) + 1] += s * gr;
                }
                else
                {
                    ia *= 2;
                    float al, ar, bl = 0f, br = 0f;
                    if (data is not null)
                    {
                        al = data[ia];
                        ar = data[ia + 1];
                        if (hasNext)
                        {
                            bl = data[2 * next];
                            br = data[(2 * next) + 1];
                        }
                    }
                    else
                    {
                        al = pcm![ia] * k;
                        ar = pcm[ia + 1] * k;
                        if (hasNext)
                        {
                            bl = pcm[2 * next] * k;
                            br = pcm[(2 * next) + 1] * k;
                        }
                    }
                    output[2 * o] += (al + ((bl - al) * fr)) * gl;
                    output[(2 * o) + 1] += (ar + ((br - ar) * fr)) * gr;
                }

                pos += step;
                if (pos >= length)
                {
                    if (!loop)
                    {
                        finished = true;
                        stop = true;
                        break;
                    }
                    pos %= length;
                    if (cursor is not null)
                        shift += length;
                }
            }
        }

        v.Position = pos;
        v.GainL = gl;
        v.GainR = gr;
        v.RampLeft = ramp;
        if (finished)
            Free(ref v);
    }

    /// <summary>
    /// A one-shot sounds at the louder of the listener volume when it started and now: the click of
    /// the press that mutes sound is still heard, and a click made just before unmuting is too.
    /// </summary>
    private float VoiceListener(in MixerVoice v) => v.IsMain ? _listenerVolume : Math.Max(v.ListenerAtStart, _listenerVolume);

    private void TargetGains(MixerChannel ch, float volumeScale, float listener, Quaternion toListener, out float left, out float right)
    {
        float g = Silenced ? 0f : ch.Volume * volumeScale * _master;
        g *= ch.IgnoreListenerVolume ? _music : listener * _effects;
        left = g;
        right = g;
        float blend = ch.SpatialBlend;
        if (blend <= 0f || g == 0f)
            return;

        Vector3 rel = ch.Position - ListenerPosition;
        float d = rel.Length();
        float min = ch.MinDistance, max = Math.Max(ch.MaxDistance, ch.MinDistance);
        float att = d <= min ? 1f : d >= max ? 0f : min / d;
        float pan = 0f;
        if (d > 1e-4f)
            pan = Math.Clamp(Vector3.Transform(rel, toListener).X / d, -1f, 1f);
        // Equal-power pan scaled so the centre keeps full level; never fully one-eared.
        float angle = ((pan * 0.8f) + 1f) * MathF.PI / 4f;
        float pl = MathF.Cos(angle) * Sqrt2 * att;
        float pr = MathF.Sin(angle) * Sqrt2 * att;
        left = g * (1f - blend + (blend * pl));
        right = g * (1f - blend + (blend * pr));
    }

    internal int Allocate(MixerChannel channel, AudioClip clip, bool isMain, float volumeScale, out int serial)
    {
        serial = 0;
        bool made = clip.IsMade;
        if (made && clip.Frames == 0)
            return -1;
        int slot = FindSlot();
        if (slot < 0)
        {
            if (!_warnedFull)
            {
                _warnedFull = true;
                Log.Warning($"audio: all {_voices.Length} voices are busy; '{clip.Name}' was dropped");
            }
            return -1;
        }
        ref MixerVoice v = ref _voices[slot];
        serial = ++_serial;
        Free(ref v);
        v.Active = true;
        v.Clip = clip;
        v.Waiting = !made;
        v.Cursor = made ? clip.Score?.Rent() : null;
        if (!made)
            MakeAhead(clip);
        v.Channel = channel;
        v.IsMain = isMain;
        v.VolumeScale = volumeScale;
        v.Serial = serial;
        v.Order = ++_order;
        v.ListenerAtStart = _listenerVolume;
        // Clips start from their own silence, so the first block plays at full gain at once.
        if (channel.Pitch >= MinAudiblePitch)
        {
            TargetGains(channel, volumeScale, VoiceListener(in v), Quaternion.Inverse(ListenerRotation), out v.TargetL, out v.TargetR);
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
        }
        return slot;
    }

    private int FindSlot()
    {
        int oldestReleasing = -1, oldestOneShot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (!v.Active)
                return i;
            if (v.Releasing)
            {
                if (oldestReleasing < 0 || v.Order < _voices[oldestReleasing].Order)
                    oldestReleasing = i;
            }
            else if (!v.IsMain && (oldestOneShot < 0 || v.Order < _voices[oldestOneShot].Order))
            {
                oldestOneShot = i;
            }
        }
        return oldestReleasing >= 0 ? oldestReleasing : oldestOneShot;
    }

    /// <summary>
    /// Whether a waiting voice's clip is made now; if so it starts from where it was asked to
    /// (a failed or empty clip ends the voice). A voice stopped while it waited just ends.
    /// </summary>
    private bool Arrived(ref MixerVoice v)
    {
        AudioClip clip = v.Clip!;
        if (v.Releasing)
        {
            Free(ref v);
            return false;
        }
        if (!clip.IsMade)
        {
            if (!WaitsForClips && !clip.Failed)
                return false;
            try
            {
                clip.EnsureMade();
            }
            catch (Exception ex)
            {
                Log.Error($"audio: clip '{clip.Name}' could not be made: {ex.Message}");
                Free(ref v);
                return false;
            }
        }
        v.Waiting = false;
        if (clip.Frames == 0)
        {
            Free(ref v);
            return false;
        }
        v.Cursor = clip.Score?.Rent();
        v.Position = Math.Clamp(v.WaitingAt * clip.SampleRate, 0d, Math.Max(0d, clip.Frames - 1));
        return true;
    }

    private static void Free(ref MixerVoice v)
    {
        if (v.Cursor is not null)
            v.Clip!.Score!.Return(v.Cursor);
        v = default;
    }

    internal bool IsLive(int index, int serial, out bool paused)
    {
        paused = false;
        if (index < 0)
            return false;
        ref MixerVoice v = ref _voices[index];
        if (!v.Active || v.Serial != serial || v.Releasing)
            return false;
        paused = v.Paused;
        return true;
    }

    internal AudioClip? VoiceClip(int index) => _voices[index].Clip;

    /// <summary>Where a voice is in its clip, in seconds (where it will start, while its clip is made).</summary>
    internal double VoiceSeconds(int index)
    {
        ref MixerVoice v = ref _voices[index];
        return v.Waiting && !v.Clip!.IsMade ? v.WaitingAt : v.Position / v.Clip!.SampleRate;
    }

    internal void Seek(int index, double seconds)
    {
        ref MixerVoice v = ref _voices[index];
        AudioClip clip = v.Clip!;
        // A clip still being made: the place is kept and checked against its length once it is.
        if (v.Waiting && !clip.IsMade)
        {
            v.WaitingAt = double.IsFinite(seconds) ? Math.Max(0d, seconds) : 0d;
            return;
        }
        double frame = double.IsFinite(seconds) ? seconds * clip.SampleRate : 0d;
        v.Position = Math.Clamp(frame, 0d, Math.Max(0d, clip.Frames - 1));
    }

    internal void Release(int index)
    {
        ref MixerVoice v = ref _voices[index];
        v.Releasing = true;
        v.IsMain = false;
    }

    internal void ReleaseChannel(MixerChannel channel)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (v.Active && ReferenceEquals(v.Channel, channel))
            {
                v.Releasing = true;
                v.IsMain = false;
            }
        }
    }

    internal void SetPaused(MixerChannel channel, bool paused)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (v.Active && !v.Releasing && ReferenceEquals(v.Channel, channel))
                v.Paused = paused;
        }
    }

    internal int CountVoices(MixerChannel channel)
    {
        int n = 0;
        foreach (ref readonly MixerVoice v in _voices.AsSpan())
        {
            if (v.Active && ReferenceEquals(v.Channel, channel))
                n++;
        }
        return n;
    }
}
