namespace Furrow.Engine;

/// <summary>
/// Attack (linear rise), decay (exponential fall towards the sustain level, <paramref name="Decay"/>
/// is its time constant), sustain while held, release to exactly zero, all in seconds.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, float Sustain, double Release)
{
    /// <summary>Shortest rise that does not click.</summary>
    public const double MinAttack = 0.002;

    public static Envelope Pluck(double decay, double release = 0.05) => new(0.004, decay, 0f, release);

    public static Envelope Pad(double attack, double release) => new(attack, 0.5, 0.85f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(double t, double held)
    {
        if (t < 0)
            return 0f;
        if (t < held)
            return Held(t);
        double rel = Math.Max(Release, MinAttack);
        double x = (t - held) / rel;
        if (x >= 1)
            return 0f;
        double fall = 1 - x;
        return (float)(Held(held) * fall * fall);
    }

    private float Held(double t)
    {
        double attack = Math.Max(Attack, MinAttack);
        if (t < attack)
            return (float)(t / attack);
        if (Decay <= 0)
            return Sustain;
        return (float)(Sustain + ((1 - Sustain) * Math.Exp(-(t - attack) / Decay)));
    }
}
