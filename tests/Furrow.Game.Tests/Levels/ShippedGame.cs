using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The game's own content on a headless host, started the way the desktop starts a level.</summary>
internal sealed class ShippedGame : IDisposable
{
    public ShippedGame(string? dataDirectory = null, string? contentRoot = null)
    {
        Host = LevelRunner.CreateHost(contentRoot ?? ContentRoot, dataDirectory);
    }

    public HeadlessHost Host { get; }

    public static string ContentRoot { get; } = FindContent();

    private static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
                return Path.Combine(dir, "content");
        }
        throw new DirectoryNotFoundException("cannot find the repository's content folder");
    }

    /// <summary>
    /// Selects a level as the menu does, then opens the gameplay scene behind the start-up services;
    /// an intro cutscene is skipped, as a player who has seen it does, so play starts at once.
    /// </summary>
    public GamePlayManager Start(ModeType mode, int levelIndex)
    {
        GamePlayManager gm = LevelRunner.Start(Host, mode, levelIndex);
        if (LevelCutscenes.instance is { Holding: true } cutscenes)
        {
            cutscenes.Skip();
            Host.Step(LevelRunner.Frame);
        }
        return gm;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
