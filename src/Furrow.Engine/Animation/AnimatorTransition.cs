namespace Furrow.Engine;

/// <summary>Moves from <see cref="From"/> ("" for any state) to <see cref="To"/> when a float parameter crosses a threshold.</summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Parameter = "";
    public float Threshold;

    /// <summary>True: fires when the parameter is above the threshold; false: below it.</summary>
    public bool Greater = true;
}
