/*
 * Reads the list of scene names from a JSON object with a "scenes" array and keeps the order of
 * the file. Reading stops at the first problem: an unreadable file, a wrong shape, a blank or
 * repeated name and an empty list all throw SceneFileException.
 */
namespace Furrow.Engine;

/// <summary>The list of scenes the game ships, in build order; index 0 is the start-up scene.</summary>
public static class BuildListFile
{
    public const string FileName = "build.json";

    public static List<string> Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException($"{path}: cannot read the build list: {ex.Message}");
        }
        JsonNode root = JsonText.Parse(text, path);
        // A root that is not an object counts as having no "scenes", so both cases end in the one
        // fault below.
        JsonNode? scenes = root.Kind == JsonKind.Object ? root.Get("scenes") : null;
        if (scenes is null || scenes.Kind != JsonKind.Array)
            throw new SceneFileException($"{path}:{root.Line}:{root.Column}: expected an object with a \"scenes\" array");
        var list = new List<string>();
        foreach (JsonNode item in scenes.Items)
        {
            // Each accepted name adds one entry and a bad one throws, so list.Count is also the
            // index of the current item: after two good names the fault says scenes[2].
            if (item.Kind != JsonKind.String || string.IsNullOrWhiteSpace(item.Text))
                throw new SceneFileException($"{path}:{item.Line}:{item.Column}: scenes[{list.Count}]: expected a scene name");
            if (list.Contains(item.Text!))
                throw new SceneFileException($"{path}:{item.Line}:{item.Column}: scenes[{list.Count}]: '{item.Text}' is listed twice");
            list.Add(item.Text!);
        }
        if (list.Count == 0)
            throw new SceneFileException($"{path}: the build list is empty");
        return list;
    }
}
