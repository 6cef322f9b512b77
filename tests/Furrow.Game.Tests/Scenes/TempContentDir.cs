/*
 * Writes the smallest content tree with two scenes under the temp path, and deletes it on Dispose.
 */
namespace Furrow.Game.Tests.Scenes;

/// <summary>A content folder with an empty start-up scene and an empty level scene.</summary>
internal sealed class TempContentDir : IDisposable
{
    public TempContentDir()
    {
        Root = Path.Combine(Path.GetTempPath(), "furrow-game-content-" + Guid.NewGuid().ToString("N"));
        // Creating the subfolder creates Root too.
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        // The names listed here must match the scene file names below.
        File.WriteAllText(Path.Combine(Root, "build.json"), "{ \"scenes\": [\"Boot\", \"Level\"] }");
        File.WriteAllText(Path.Combine(Root, "scenes", "Boot.scene.json"), "{ \"objects\": [] }");
        File.WriteAllText(Path.Combine(Root, "scenes", "Level.scene.json"), "{ \"objects\": [] }");
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, true);
}
