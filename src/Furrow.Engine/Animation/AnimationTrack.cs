namespace Furrow.Engine;

/// <summary>Keys for one property of one child ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    /// <summary>Child path below the animator, as for <see cref="Transform.Find"/>.</summary>
    public string Path = "";

    /// <summary>"LocalPosition", "LocalEulerAngles" or "LocalScale".</summary>
    public string Property = "LocalEulerAngles";
    public AnimationKey[] Keys = [];

    /// <summary>The value at <paramref name="time"/>, straight lines between keys.</summary>
    public System.Numerics.Vector3 Sample(float time)
    {
        if (Keys.Length == 0)
            return default;
        if (time <= Keys[0].Time)
            return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (time <= Keys[i].Time)
            {
                AnimationKey a = Keys[i - 1];
                AnimationKey b = Keys[i];
                float span = b.Time - a.Time;
                float t = span <= 0f ? 1f : (time - a.Time) / span;
                return System.Numerics.Vector3.Lerp(a.Value, b.Value, t);
            }
        }
        return Keys[^1].Value;
    }
}
