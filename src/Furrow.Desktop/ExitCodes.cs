namespace Furrow.Desktop;

/// <summary>Exit codes of the executable.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    /// <summary>No usable display: the window cannot open.</summary>
    public const int NoDisplay = 3;
    /// <summary>The content could not be loaded (bad build list, missing start scene).</summary>
    public const int BadContent = 4;
    /// <summary>Another copy of the game is using the same data directory.</summary>
    public const int DataDirectoryInUse = 5;
}
