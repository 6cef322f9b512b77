namespace Furrow.Engine;

/// <summary>One playing clip inside the mixer. A plain struct in a fixed pool, so mixing allocates nothing.</summary>
internal struct MixerVoice
{
    public AudioClip? Clip;
    public MixerChannel? Channel;

    /// <summary>For a streamed clip: this voice's own reader of it.</summary>
    public SongCursor? Cursor;

    /// <summary>Read position in clip frames; fractional because of pitch.</summary>
    public double Position;

    /// <summary>Changes on every allocation so a stale handle never reaches a reused slot.</summary>
    public int Serial;

    /// <summary>Allocation order, for stealing the oldest voice when the pool is full.</summary>
    public long Order;

    public float VolumeScale;
    public float ListenerAtStart;
    public bool Active;
    public bool IsMain;
    public bool Paused;

    /// <summary>
    /// Its clip was still being made when it started: the voice holds silent at its start and
    /// sounds once the clip is made, so the game never waits for a worker's synthesis.
    /// </summary>
    public bool Waiting;

    /// <summary>Where a waiting voice was asked to start, in seconds (its clip's rate is not known yet).</summary>
    public double WaitingAt;

    /// <summary>Fading out after a stop or restart; freed when silent.</summary>
    public bool Releasing;

    public float GainL;
    public float GainR;
    public float TargetL;
    public float TargetR;
    public float StepL;
    public float StepR;
    public int RampLeft;
}
