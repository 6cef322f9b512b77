using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The tweening service: values animated over time on the game clock (scaled unless asked),
/// advanced once per frame after the updates.
/// </summary>
public static class Tweens
{
    private static readonly CurrentSlot<TweensModule> s_module = new();

    private static TweensModule S => s_module.Value;

    internal static void Use(TweensModule? module) => s_module.Use(module);

    public static int ActiveCount => S.Active.Count;

    /// <summary>Animates from the current value to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween To(EngineObject? target, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float start = getter();
        var t = new Tween(target, duration, k => setter(start + ((end - start) * k)));
        Add(t);
        return t;
    }

    public static Tween To(EngineObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Vector3 start = getter();
        var t = new Tween(target, duration, k => setter(Vector3.Lerp(start, end, k)));
        Add(t);
        return t;
    }

    /// <summary>
    /// Shakes a transform's local rotation around where it was: <paramref name="vibrato"/> swings
    /// per second of random direction (spread by <paramref name="randomness"/> degrees), fading out
    /// if asked, and returning exactly to the start.
    /// </summary>
    public static Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        Quaternion start = target.LocalRotation;
        int swings = Math.Max(1, (int)MathF.Round(vibrato * Math.Max(duration, 0.01f)));
        var offsets = new Vector3[swings + 1];
        float angle = Random.Range(0f, 360f);
        for (int i = 0; i < swings; i++)
        {
            angle += 180f + Random.Range(-randomness, randomness);
            float rad = angle * Mathf.Deg2Rad;
            float fade = fadeOut ? 1f - (i / (float)swings) : 1f;
            offsets[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, MathF.Cos(rad * 0.5f) * strength.Z) * fade;
        }
        offsets[swings] = Vector3.Zero;
        var t = new Tween(target, duration, k =>
        {
            float pos = k * swings;
            int i = Math.Min((int)pos, swings - 1);
            Vector3 a = i == 0 ? Vector3.Zero : offsets[i - 1];
            Vector3 e = k >= 1f ? Vector3.Zero : Vector3.Lerp(a, offsets[i], pos - i);
            target.LocalRotation = start * Rotations.Euler(e);
        });
        Add(t);
        return t;
    }

    private static void Add(Tween t)
    {
        S.Active.Add(t);
        if (t.Duration <= 0f)
            Step(t, 0f);
    }

    /// <summary>Kills every tween on a target; they stop where they are.</summary>
    public static int Kill(EngineObject target)
    {
        int n = 0;
        foreach (Tween t in S.Active)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    internal static void Update()
    {
        if (S.Active.Count == 0)
            return;
        List<Tween> run = S.Active;
        S.Active = S.Spare;
        foreach (Tween t in run)
        {
            if (t.IsActive)
                Step(t, t.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
            if (t.IsActive)
                S.Active.Add(t);
        }
        run.Clear();
        S.Spare = run;
    }

    private static void Step(Tween t, float dt)
    {
        if (t.Target is not null && !t.Target.IsAlive())
        {
            t.IsActive = false; // the target went: end quietly
            return;
        }
        t.Elapsed += dt;
        float k = t.Duration <= 0f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
        try
        {
            t.Apply(k);
        }
        catch (Exception ex)
        {
            t.IsActive = false;
            CallbackErrors.Report(t.Target?.GetType().Name ?? nameof(Tween), "tween", t.Target?.Name ?? "", ex);
            return;
        }
        if (k >= 1f)
        {
            t.IsActive = false;
            t.Completed?.Invoke();
        }
    }
}
