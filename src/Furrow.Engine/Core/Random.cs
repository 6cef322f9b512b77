namespace Furrow.Engine;

#pragma warning disable RS0030 // this is the engine's Random: the one place that wraps System.Random

/// <summary>
/// The game's one shared random generator. Seedable, so a test or a replay sees the same
/// sequence; hosts reseed it when they start.
/// </summary>
public static class Random
{
    private static readonly CurrentSlot<ServicesModule> s_module = new();

    private static ServicesModule S => s_module.Value;

    internal static void Use(ServicesModule? module) => s_module.Use(module);

    public static void InitState(int seed) => S.Rng = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)S.Rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((float)S.Rng.NextDouble() * (max - min));

    /// <summary>An int in [min, max) like the usual engine convention; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : S.Rng.Next(min, max);

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }
}
