namespace Furrow.Game;

/// <summary>What a <see cref="BarrierLine"/> lays along its points.</summary>
public enum BarrierKind
{
    Fence,
    Hedge,
    Wall,
    Railing,
}
