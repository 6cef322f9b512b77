namespace Furrow.Engine;

/// <summary>One clip on a track: where it sits in the sequence, how it blends in and out, and what it carries.</summary>
public sealed class SequenceClip
{
    public SequenceClip(float start, float duration, float easeIn, float easeOut, ClipAsset asset)
    {
        Start = start;
        Duration = duration;
        EaseIn = easeIn;
        EaseOut = easeOut;
        Asset = asset;
    }

    public float Start { get; }

    public float Duration { get; }

    public float End => Start + Duration;

    /// <summary>Seconds over which the weight rises from 0 to 1 at the start.</summary>
    public float EaseIn { get; }

    /// <summary>Seconds over which the weight falls from 1 to 0 at the end.</summary>
    public float EaseOut { get; }

    public ClipAsset Asset { get; }

    /// <summary>Whether a time lies on the clip, both ends included (a marker of no length still counts).</summary>
    public bool Covers(float t) => t >= Start && t <= End;

    /// <summary>The blend weight at a sequence time: 0 off the clip, ramps over the eases, 1 between them.</summary>
    public float WeightAt(float t)
    {
        if (!Covers(t))
            return 0f;
        float w = 1f;
        if (EaseIn > 0f)
            w = MathF.Min(w, (t - Start) / EaseIn);
        if (EaseOut > 0f)
            w = MathF.Min(w, (End - t) / EaseOut);
        return Math.Clamp(w, 0f, 1f);
    }

    /// <summary>Seconds since the clip began, within 0 .. duration.</summary>
    public float LocalTime(float t) => Math.Clamp(t - Start, 0f, Duration);
}
