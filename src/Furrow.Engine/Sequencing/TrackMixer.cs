namespace Furrow.Engine;

/// <summary>Whether an input's clip lies on the current time.</summary>
public enum PlayState
{
    Paused,
    Playing,
}

/// <summary>One input of a mixer: one clip's behaviour, whether it exists, its play state and its blend weight (0..1).</summary>
public readonly record struct MixerInput(ClipBehaviour? Behaviour, bool IsValid, PlayState State, float Weight);

/// <summary>What a mixer knows of the frame it evaluates.</summary>
public readonly record struct SequenceFrame(float Time, float PreviousTime, float Duration, bool Jumped, bool AtEnd);

/// <summary>
/// A track's per-frame step: gets the bound object (null when the path found nothing) and one
/// input per clip, and writes the blend of them onto the object.
/// </summary>
public abstract class TrackMixer
{
    /// <summary>Runs once per evaluated frame.</summary>
    public abstract void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame);

    /// <summary>The player stopped (ended or was told to): leave the object as the track wants it then.</summary>
    public virtual void OnStop(object? bound)
    {
    }

    /// <summary>The clip of a kind with the greatest weight among the inputs that play now; null when none does.</summary>
    protected static T? Heaviest<T>(IReadOnlyList<MixerInput> inputs, out float weight)
        where T : PlainClip
    {
        ArgumentNullException.ThrowIfNull(inputs);
        T? best = null;
        weight = 0f;
        for (int i = 0; i < inputs.Count; i++)
        {
            MixerInput input = inputs[i];
            if (input.IsValid && input.State == PlayState.Playing && input.Weight > 0f && input.Behaviour is PlainBehaviour { Clip: T c } && (best is null || input.Weight > weight))
            {
                best = c;
                weight = input.Weight;
            }
        }
        return best;
    }

    /// <summary>The player paused or resumed.</summary>
    public virtual void OnPause(object? bound, bool paused)
    {
    }
}
