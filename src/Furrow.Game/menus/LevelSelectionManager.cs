using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The menu's level list. Its key prefix names the stored progress of each mode.</summary>
public partial class LevelSelectionManager : Behaviour
{
    public static string LevelUnlockPref = "UnlockLevel";
}
