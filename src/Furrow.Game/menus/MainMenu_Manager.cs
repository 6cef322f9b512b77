using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The menu scene's manager. Its static fields are the player's selection, read by the
/// gameplay scene; they last for the whole run and are never stored.
/// </summary>
public partial class MainMenu_Manager : Behaviour
{
    public static MainMenu_Manager? instance;

    public static int LevelNum;
    public static int ModeNum;
    public static int player_No;
    public static ModeType CurrentMode;
    public static tractor_Type current_Tracktor;

    /// <summary>Back to the state of a fresh start; hosts call it between runs.</summary>
    public static void ResetSelection()
    {
        LevelNum = 0;
        ModeNum = 0;
        player_No = 0;
        CurrentMode = ModeType.TunnelConstruction;
        current_Tracktor = tractor_Type.Yellow;
    }
}
