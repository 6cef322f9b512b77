namespace Furrow.Engine;

/// <summary>Object layers and the bit masks cameras pick them with: bit n of a mask is layer n.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int Everything = ~0;
    public const int Nothing = 0;
    /// <summary>Map icons and route lines: only map cameras draw it.</summary>
    public const int Minimap = 31;
    /// <summary>Everything but the map's own layer: what world cameras draw.</summary>
    public const int World = ~(1 << Minimap);

    public static bool IsValid(int layer) => (uint)layer < Count;

    /// <summary>The mask holding just this layer.</summary>
    public static int Mask(int layer) => IsValid(layer) ? 1 << layer : 0;

    public static bool InMask(int mask, int layer) => (mask & Mask(layer)) != 0;
}
