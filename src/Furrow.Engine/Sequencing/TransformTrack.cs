using System.Globalization;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>How a key is reached from the one before it.</summary>
public enum KeyEase
{
    Linear,
    In,
    Out,
    InOut,
}

/// <summary>One key of a transform clip: a time from the clip's start, a world position and Euler rotation (either may be left out).</summary>
public struct TransformKey
{
    public float Time;
    public Vector3? Position;
    public Vector3? Rotation;
    public KeyEase Ease;
}

/// <summary>Moves and turns its object through keyed poses (camera flights, a vehicle driving through a scene).</summary>
public sealed class TransformTrack : TrackAsset
{
    public override Type ClipType => typeof(TransformClip);

    public override Type? DefaultBinding => typeof(Transform);

    public override TrackMixer CreateTrackMixer(int inputCount) => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        public override void ProcessFrame(object? bound, IReadOnlyList<MixerInput> inputs, SequenceFrame frame)
        {
            if (bound is not Transform t)
                return;
            Vector3 pos = Vector3.Zero;
            float posWeight = 0f;
            Quaternion rot = t.Rotation;
            float rotWeight = 0f;
            for (int i = 0; i < inputs.Count; i++)
            {
                MixerInput input = inputs[i];
                if (!input.IsValid || input.Weight <= 0f || input.Behaviour is not TransformPlayable p)
                    continue;
                (Vector3? kp, Quaternion? kr) = p.Clip.Sample(p.LocalTime(frame.Time));
                if (kp is { } v)
                {
                    pos += v * input.Weight;
                    posWeight += input.Weight;
                }
                if (kr is { } q)
                {
                    // Accumulated as a running slerp: each input pulls by its share of the weight so far.
                    rotWeight += input.Weight;
                    rot = rotWeight == input.Weight ? q : Quaternion.Slerp(rot, q, input.Weight / rotWeight);
                }
            }
            if (posWeight > 0f)
            {
                Vector3 target = pos / posWeight;
                t.Position = posWeight >= 1f ? target : Vector3.Lerp(t.Position, target, posWeight);
            }
            if (rotWeight > 0f)
                t.Rotation = rotWeight >= 1f ? rot : Quaternion.Slerp(t.Rotation, rot, rotWeight);
        }
    }
}

/// <summary>A transform clip: keys in time order within the clip; the pose holds at the first and last key.</summary>
public sealed class TransformClip : ClipAsset
{
    public TransformKey[] Keys = [];

    public override ClipBehaviour? CreateBehaviour() => new TransformPlayable(this);

    protected internal override IEnumerable<string> Check(SequenceClip clip)
    {
        if (Keys.Length == 0)
            yield return "TransformClip.Keys: a transform clip needs at least one key";
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Time < 0f || Keys[i].Time > clip.Duration + 1e-4f)
                yield return $"TransformClip.Keys[{i}].Time: {Show(Keys[i].Time)} lies outside the clip (0 to {Show(clip.Duration)} s)";
            if (i > 0 && Keys[i].Time < Keys[i - 1].Time)
                yield return $"TransformClip.Keys[{i}].Time: {Show(Keys[i].Time)} comes before the key ahead of it ({Show(Keys[i - 1].Time)})";
            if (Keys[i].Position is null && Keys[i].Rotation is null)
                yield return $"TransformClip.Keys[{i}]: a key needs a Position, a Rotation or both";
        }
    }

    /// <summary>The pose at a time from the clip's start; null parts where no key sets them.</summary>
    public (Vector3? Position, Quaternion? Rotation) Sample(float localTime) =>
        (Interpolate(localTime, static k => k.Position, Vector3.Lerp),
         Interpolate(localTime, static k => k.Rotation, static (a, b, u) => a + ((b - a) * u)) is { } e ? Rotations.Euler(e.X, e.Y, e.Z) : null);

    private Vector3? Interpolate(float t, Func<TransformKey, Vector3?> part, Func<Vector3, Vector3, float, Vector3> lerp)
    {
        int before = -1;
        int after = -1;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (part(Keys[i]) is null)
                continue;
            if (Keys[i].Time <= t)
                before = i;
            else if (after < 0)
                after = i;
        }
        if (before < 0 && after < 0)
            return null;
        if (before < 0)
            return part(Keys[after]);
        if (after < 0)
            return part(Keys[before]);
        float span = Keys[after].Time - Keys[before].Time;
        float u = span <= 0f ? 1f : (t - Keys[before].Time) / span;
        return lerp(part(Keys[before])!.Value, part(Keys[after])!.Value, Eased(Keys[after].Ease, u));
    }

    public static float Eased(KeyEase ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return ease switch
        {
            KeyEase.In => u * u,
            KeyEase.Out => 1f - ((1f - u) * (1f - u)),
            KeyEase.InOut => u * u * (3f - (2f * u)),
            _ => u,
        };
    }

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A transform clip's behaviour: its keys, and where it sits in the sequence.</summary>
public sealed class TransformPlayable(TransformClip clip) : ClipBehaviour
{
    public TransformClip Clip { get; } = clip;
}
