namespace Furrow.Engine;

/// <summary>
/// The current engine's audio: the mixer every audio source plays through, the live sources and
/// the listener (all owned by its <see cref="AudioModule"/>), and the named clips. Game thread only;
/// a device output takes the mixer once the engine has started.
/// </summary>
public static class AudioSystem
{
    // Recipes, not state: a name always makes the same clip, so every engine shares the table.
    private static readonly Dictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);
    private static readonly CurrentSlot<AudioModule> s_module = new();

    private static AudioModule S => s_module.Value;

    public static Mixer Mixer => S.Mixer;

    internal static void Use(AudioModule? module) => s_module.Use(module);

    /// <summary>
    /// Names a clip for "clip:NAME"; it is made on first use and shared after. Added clips are
    /// shared by every engine. A name added again replaces the clip.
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

    /// <summary>Sources registered right now (those switched on or that have played).</summary>
    public static int SourceCount => S.Sources.Count;

    /// <summary>Brings the mixer up to date with the sources' fields and the listener's pose; call before rendering.</summary>
    public static void Sync()
    {
        if (S.Listener is not null && S.Listener.IsAlive())
        {
            Mixer.ListenerPosition = S.Listener.Transform.Position;
            Mixer.ListenerRotation = S.Listener.Transform.Rotation;
        }
        foreach (AudioSource s in S.Sources)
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
        source.RegistryIndex = S.Sources.Count;
        S.Sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int i = source.RegistryIndex;
        if (i < 0 || i >= S.Sources.Count || !ReferenceEquals(S.Sources[i], source))
            return;
        int last = S.Sources.Count - 1;
        AudioSource moved = S.Sources[last];
        S.Sources[i] = moved;
        moved.RegistryIndex = i;
        S.Sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    internal static void SetListener(AudioListener listener) => S.Listener = listener;

    internal static void ClearListener(AudioListener listener)
    {
        if (ReferenceEquals(S.Listener, listener))
            S.Listener = null;
    }
}
