namespace Furrow.Engine;

/// <summary>Two collider ids, smaller first, so a pair is the same whichever side found it.</summary>
internal readonly record struct PairKey
{
    public PairKey(int a, int b)
    {
        Low = Math.Min(a, b);
        High = Math.Max(a, b);
    }

    public int Low { get; }

    public int High { get; }

    public bool Has(int id) => Low == id || High == id;
}
