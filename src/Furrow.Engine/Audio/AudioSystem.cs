namespace Furrow.Engine;

/// <summary>
/// Owns the one mixer that every audio source plays through, the live sources and the listener.
/// The mixer instance never changes, so pumps and device outputs stay valid across resets.
/// Hosts call <see cref="Install"/> once at start; game thread only.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> s_sources = [];
    private static readonly Dictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);
    private static AudioListener? s_listener;
    private static bool s_installed;

    public static Mixer Mixer { get; } = new(64);

    /// <summary>Makes "clip:NAME" scene assets resolve to the clips added with <see cref="AddClip"/> and ties audio to engine resets. Safe to call again.</summary>
    public static void Install()
    {
        Assets.Register("clip", static name => ClipNamed(name));
        if (s_installed)
            return;
        s_installed = true;
        EngineState.Reset += Reset;
    }

    /// <summary>
    /// Names a clip for "clip:NAME"; it is made on first use and shared after. Added clips stay
    /// through engine resets. A name added again replaces the clip.
    /// </summary>
    public static void AddClip(string name, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (s_clips)
        {
            s_clips[name] = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The added clip of that name, made now if it was not yet; null for a name never added.</summary>
    public static AudioClip? ClipNamed(string name)
    {
        Lazy<AudioClip>? clip;
        lock (s_clips)
        {
            if (name is null || !s_clips.TryGetValue(name, out clip))
                return null;
        }
        return clip.Value;
    }

    /// <summary>Silences every voice, forgets sources and listener, restores the listener volume to 1.</summary>
    public static void Reset()
    {
        foreach (AudioSource s in s_sources)
            s.RegistryIndex = -1;
        s_sources.Clear();
        s_listener = null;
        Mixer.Reset();
    }

    /// <summary>Sources registered right now (those switched on or that have played).</summary>
    public static int SourceCount => s_sources.Count;

    /// <summary>Brings the mixer up to date with the sources' fields and the listener's pose; call before rendering.</summary>
    public static void Sync()
    {
        if (s_listener is not null && s_listener.IsAlive())
        {
            Mixer.ListenerPosition = s_listener.Transform.Position;
            Mixer.ListenerRotation = s_listener.Transform.Rotation;
        }
        foreach (AudioSource s in s_sources)
            s.Sync();
    }

    /// <summary>
    /// Mixes on the engine clock without a device (tests, headless runs): at the end of every frame
    /// the pump renders exactly the frame's unscaled time, into the recording when a path is given.
    /// Dispose the pump to stop and finish the recording.
    /// </summary>
    public static AudioPump RunHeadless(string? recordPath = null)
    {
        WavWriter? recorder = recordPath is null ? null : WavWriter.Create(recordPath);
        var pump = new AudioPump(Mixer, null, recorder);
        double last = Time.UnscaledElapsedPrecise;
        void EndOfFrame()
        {
            double now = Time.UnscaledElapsedPrecise;
            double dt = now - last;
            last = now;
            if (dt > 0)
            {
                Sync();
                pump.Advance(dt);
            }
        }
        GameLoop.AddEndOfFrame(EndOfFrame);
        pump.Disposed += () => GameLoop.RemoveEndOfFrame(EndOfFrame);
        return pump;
    }

    internal static void Register(AudioSource source)
    {
        if (source.RegistryIndex >= 0)
            return;
        source.RegistryIndex = s_sources.Count;
        s_sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int i = source.RegistryIndex;
        if (i < 0 || i >= s_sources.Count || !ReferenceEquals(s_sources[i], source))
            return;
        int last = s_sources.Count - 1;
        AudioSource moved = s_sources[last];
        s_sources[i] = moved;
        moved.RegistryIndex = i;
        s_sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    internal static void SetListener(AudioListener listener) => s_listener = listener;

    internal static void ClearListener(AudioListener listener)
    {
        if (ReferenceEquals(s_listener, listener))
            s_listener = null;
    }
}
