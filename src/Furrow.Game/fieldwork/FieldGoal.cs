using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// One field-work goal of a level: which tiles to work, by which worker, and what follows; or, with
/// a heap instead of a field, how much crop to pour into a trolley.
/// </summary>
public struct FieldGoal
{
    /// <summary>The field whose tiles (its direct children) count for this goal.</summary>
    public GameObject? Field;

    /// <summary>A trolley's heap to fill instead of a field: its load is the goal's progress.</summary>
    public CropHeap? Heap;

    /// <summary>Tiles to work (or crop to load); zero or less means every tile of the field (or a full trolley).</summary>
    public float Amount;

    /// <summary>The tile worker's object that works this field (the seeder's, say); none lets any worker.</summary>
    public GameObject? By;

    /// <summary>Typed into the objective panel when this goal becomes the current one; empty for none.</summary>
    public string MsgToShow;

    /// <summary>Invoked once when the goal is worked, before the next one begins.</summary>
    public SceneEvent? Done;
}
