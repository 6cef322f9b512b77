using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One field-work goal of a level: which tiles to work, by which worker, and what follows.</summary>
public struct FieldGoal
{
    /// <summary>The field whose tiles (its direct children) count for this goal.</summary>
    public GameObject? Field;

    /// <summary>Tiles to work; zero or less means every tile of the field.</summary>
    public float Amount;

    /// <summary>The tile worker's object that works this field (the seeder's, say); none lets any worker.</summary>
    public GameObject? By;

    /// <summary>Typed into the objective panel when this goal becomes the current one; empty for none.</summary>
    public string MsgToShow;

    /// <summary>Invoked once when the goal is worked, before the next one begins.</summary>
    public SceneEvent? Done;
}
