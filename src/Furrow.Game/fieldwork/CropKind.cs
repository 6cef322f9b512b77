namespace Furrow.Game;

/// <summary>What a crop heap holds; it decides the heap's look.</summary>
public enum CropKind
{
    Grain = 0,
    Cotton = 1,
}
