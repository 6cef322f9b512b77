namespace Furrow.Game;

/// <summary>The menu's four full-screen panels.</summary>
public enum PanelState
{
    MainMenu = 0,
    ModeSelection = 1,
    LevelSelection = 2,
    PlyerSelection = 3,
}
