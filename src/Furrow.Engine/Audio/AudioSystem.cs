namespace Furrow.Engine;

/// <summary>
/// Owns the one mixer that every audio source plays through. Hosts reset it between runs
/// and tests; the mixer instance itself never changes, so pumps and outputs keep working.
/// </summary>
public static class AudioSystem
{
    public static Mixer Mixer { get; } = new(64);

    /// <summary>Silences every voice and restores the listener defaults.</summary>
    public static void Reset() => Mixer.Reset();
}
