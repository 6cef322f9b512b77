namespace Furrow.Engine;

/// <summary>
/// What a clip carries, as authored: its public fields are read from the clip's entry in the
/// sequence file. When a sequence is built for playing, each clip gets its own behaviour from it.
/// </summary>
public abstract class ClipAsset
{
    /// <summary>What the clip kind supports; a clip that eases in or out needs blending.</summary>
    public virtual ClipCaps Caps => ClipCaps.Blending | ClipCaps.Extrapolation;

    /// <summary>The clip's behaviour for one build of the sequence: a copy, never the template itself.</summary>
    public abstract ClipBehaviour? CreateBehaviour();

    /// <summary>Faults the reader cannot see field by field (keys out of order); each is reported at the clip.</summary>
    protected internal virtual IEnumerable<string> Check(SequenceClip clip) => [];

    /// <summary>A member of the clip entry this kind reads itself (the event track's "arg"); false to leave it to the fields.</summary>
    internal virtual bool ReadMember(JsonMember member, ConverterContext at) => false;

    /// <summary>After the fields are read: anything that needs several of them together.</summary>
    internal virtual void Resolve(ConverterContext at, JsonNode clipNode)
    {
    }
}

/// <summary>What a clip kind supports beyond its span.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Blending = 1,
    Extrapolation = 2,
    Looping = 4,
    ClipIn = 8,
    SpeedMultiplier = 16,
}

/// <summary>The per-build state of one clip, handed to its track's mixer every frame.</summary>
public abstract class ClipBehaviour
{
    /// <summary>Where the clip sits in the sequence; set when the sequence is built for playing.</summary>
    public SequenceClip? Span { get; internal set; }

    /// <summary>Seconds since the clip began at a sequence time.</summary>
    public float LocalTime(float t) => Span?.LocalTime(t) ?? t;
}

/// <summary>A clip kind whose behaviour is the clip asset itself (nothing to copy).</summary>
public abstract class PlainClip : ClipAsset
{
    public override ClipBehaviour? CreateBehaviour() => new PlainBehaviour(this);
}

/// <summary>The behaviour of a <see cref="PlainClip"/>: a pointer back to it.</summary>
public sealed class PlainBehaviour(PlainClip clip) : ClipBehaviour
{
    public PlainClip Clip { get; } = clip;
}
