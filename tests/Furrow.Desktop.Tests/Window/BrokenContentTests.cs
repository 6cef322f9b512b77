/*
 * Misspells one value in a copy of the game's content and checks that the game stops with the
 * bad-content code and an error naming the scene file and the value. The edit is made in the copy,
 * so other tests still find the content unchanged.
 */
namespace Furrow.Desktop.Tests.Window;

/// <summary>A broken scene file stops the game with one located message instead of an empty window.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-broken-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// No constructor creates the directory, so after a skipped test there is nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void A_broken_start_scene_exits_with_a_located_message()
    {
        Skip.If(GameProcess.SkipReason is not null, GameProcess.SkipReason);
        string content = Path.Combine(_dir, "content");
        GameProcess.CopyContent(content);
        string scene = Path.Combine(content, "scenes", "GamePlay.scene.json");
        // The content spells the name "harvestor", so "harvester" is the wrong value here. The
        // JSON stays well formed and only the conversion to VehicleType fails. If the scene no
        // longer holds this exact text, nothing is replaced and the exit code check fails.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"Vehicle\": \"harvestor\"", "\"Vehicle\": \"harvester\"", StringComparison.Ordinal));
        GameProcess.Result r = GameProcess.Run(["--content-dir", content, "--data-dir", Path.Combine(_dir, "data"), "--scene", "GamePlay", "--frames", "5"]);
        Assert.Equal(ExitCodes.BadContent, r.ExitCode);
        Assert.Contains("cannot load the game's content: scenes/GamePlay.scene.json:", r.Errors, StringComparison.Ordinal);
        Assert.Contains("'harvester' is not a VehicleType", r.Errors, StringComparison.Ordinal);
        // The bad value may appear on one line of the errors only, so the same fault is not
        // reported twice.
        Assert.Single(r.Errors.Split('\n'), l => l.Contains("harvester", StringComparison.Ordinal));
    }
}
