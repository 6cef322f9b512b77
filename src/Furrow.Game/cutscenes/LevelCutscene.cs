namespace Furrow.Game;

/// <summary>A cutscene of one level: which level, when, and its index in the cutscene list.</summary>
public struct LevelCutscene
{
    public ModeType Mode;

    /// <summary>0-based index of the level in its mode's table.</summary>
    public int Level;
    public CutsceneMoment When;
    public int Index;
}
