namespace Furrow.Engine;

/// <summary>What a player does when its sequence reaches the end.</summary>
public enum SequenceEndBehaviour
{
    /// <summary>Evaluate the last frame, then stop (tracks leave their objects as they want them after playing).</summary>
    Stop,

    /// <summary>Keep playing the last frame until told otherwise.</summary>
    Hold,
}

public enum SequencePlayState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays one sequence at a time on the scaled clock. Playing builds the sequence against the
/// player's scene: each track finds its object by path, each clip gets its own behaviour, and
/// each track its mixer; every frame the mixers get the clips' weights at the current time.
/// </summary>
public sealed class SequencePlayer : Behaviour
{
    public bool PlayOnAwake;
    public SequenceEndBehaviour EndBehaviour = SequenceEndBehaviour.Stop;

    /// <summary>Called once each time playing reaches the end (a skip included).</summary>
    public SceneEvent OnEnd = new();

    [SceneData]
#pragma warning disable IDE1006 // a scene-data field: its name is the key scene files store
    private SequenceAsset? Sequence;
#pragma warning restore IDE1006

    private List<BuiltTrack>? _built;
    private float _time;
    private float _evaluated = -1f;
    private bool _jumped;
    private bool _ended;
    private bool _awakePlayed;

    /// <summary>Each time playing reaches the end.</summary>
    public event Action<SequencePlayer>? ReachedEnd;

    /// <summary>Each time the player stops, at the end or when told.</summary>
    public event Action<SequencePlayer>? Stopped;

    public SequencePlayState State { get; private set; }

    public bool IsPlaying => State == SequencePlayState.Playing;

    /// <summary>The sequence held; giving another one stops the one that plays.</summary>
    public SequenceAsset? Asset
    {
        get => Sequence;
        set
        {
            if (ReferenceEquals(value, Sequence))
                return;
            if (State != SequencePlayState.Stopped)
                Stop();
            Sequence = value;
            _time = 0f;
        }
    }

    /// <summary>Seconds; 0 with nothing held.</summary>
    public float Duration => Sequence?.Duration ?? 0f;

    /// <summary>
    /// The current time. Setting it moves playing there (evaluated in the coming frame, or now
    /// when paused is over); with nothing held it does nothing.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            if (Sequence is null)
                return;
            _time = Math.Clamp(value, 0f, Duration);
            _jumped = true;
            if (_time < Duration)
                _ended = false;
        }
    }

    public void Play(SequenceAsset asset)
    {
        Asset = asset;
        Play();
    }

    /// <summary>Starts from the current time, or resumes when paused; evaluates at once.</summary>
    public void Play()
    {
        if (Sequence is null)
            return;
        if (State == SequencePlayState.Paused)
        {
            Resume();
            return;
        }
        if (State == SequencePlayState.Playing)
            return;
        Build();
        State = SequencePlayState.Playing;
        _ended = false;
        _jumped = false;
        _evaluated = -1f;
        Evaluate(_time, jumped: false);
    }

    public void Pause()
    {
        if (State != SequencePlayState.Playing)
            return;
        State = SequencePlayState.Paused;
        ForEach(static (b, _) => b.Mixer.OnPause(b.Bound, true));
    }

    public void Resume()
    {
        if (State != SequencePlayState.Paused)
            return;
        State = SequencePlayState.Playing;
        ForEach(static (b, _) => b.Mixer.OnPause(b.Bound, false));
    }

    /// <summary>Stops playing and lets each track leave its object as it wants it after playing; back to the start.</summary>
    public void Stop()
    {
        if (State == SequencePlayState.Stopped)
            return;
        ForEach(static (b, _) => b.Mixer.OnStop(b.Bound));
        _built = null;
        State = SequencePlayState.Stopped;
        _time = 0f;
        _evaluated = -1f;
        Stopped?.Invoke(this);
    }

    /// <summary>Evaluates the current time now (after a time was set while paused, say).</summary>
    public void Evaluate()
    {
        if (_built is not null)
            Evaluate(_time, jumped: true);
    }

    protected internal override void OnEnable()
    {
        Sequences.Add(this);
        if (PlayOnAwake && !_awakePlayed)
        {
            _awakePlayed = true;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Sequences.Remove(this);
        Stop();
    }

    internal void Advance(float dt)
    {
        if (State != SequencePlayState.Playing || Sequence is null)
            return;
        bool jumped = _jumped;
        if (!jumped && !_ended)
            _time = MathF.Min(_time + dt, Duration);
        _jumped = false;
        Evaluate(_time, jumped);
        if (_time < Duration || _ended || State != SequencePlayState.Playing)
            return;
        _ended = true;
        ReachedEnd?.Invoke(this);
        OnEnd.Invoke();
        if (EndBehaviour == SequenceEndBehaviour.Stop && State == SequencePlayState.Playing)
            Stop();
    }

    private void Build()
    {
        _built = [];
        foreach (TrackAsset track in Sequence!.Tracks)
        {
            var behaviours = new ClipBehaviour?[track.Clips.Count];
            for (int i = 0; i < behaviours.Length; i++)
            {
                behaviours[i] = track.Clips[i].Asset.CreateBehaviour();
                if (behaviours[i] is { } b)
                    b.Span = track.Clips[i];
            }
            _built.Add(new BuiltTrack(track, track.Resolve(GameObject.Scene), track.CreateTrackMixer(behaviours.Length), behaviours));
        }
    }

    private void Evaluate(float t, bool jumped)
    {
        if (_built is null)
            return;
        var frame = new SequenceFrame(t, _evaluated, Duration, jumped, t >= Duration);
        _evaluated = t;
        // By index, with no copy: a steady frame allocates nothing, and a mixer that stops this player ends the loop.
        List<BuiltTrack> built = _built;
        for (int k = 0; k < built.Count && ReferenceEquals(built, _built); k++)
        {
            BuiltTrack b = built[k];
            for (int i = 0; i < b.Inputs.Length; i++)
            {
                SequenceClip clip = b.Track.Clips[i];
                ClipBehaviour? behaviour = b.Behaviours[i];
                b.Inputs[i] = new MixerInput(behaviour, behaviour is not null, clip.Covers(t) ? PlayState.Playing : PlayState.Paused, clip.WeightAt(t));
            }
            object? bound = b.Bound is EngineObject eo && !eo.IsAlive() ? null : b.Bound;
            try
            {
                b.Mixer.ProcessFrame(bound, b.Inputs, frame);
            }
            catch (Exception ex)
            {
                CallbackErrors.Report(b.Mixer.GetType().DeclaringType?.Name ?? b.Mixer.GetType().Name, "ProcessFrame", Name, ex);
            }
        }
    }

    private void ForEach(Action<BuiltTrack, int> action)
    {
        if (_built is null)
            return;
        for (int i = 0; i < _built.Count; i++)
        {
            try
            {
                action(_built[i], i);
            }
            catch (Exception ex)
            {
                CallbackErrors.Report(this, "track", ex);
            }
        }
    }

    private sealed class BuiltTrack(TrackAsset track, object? bound, TrackMixer mixer, ClipBehaviour?[] behaviours)
    {
        public TrackAsset Track { get; } = track;

        public object? Bound { get; } = bound;

        public TrackMixer Mixer { get; } = mixer;

        public ClipBehaviour?[] Behaviours { get; } = behaviours;

        public MixerInput[] Inputs { get; } = new MixerInput[behaviours.Length];
    }
}
