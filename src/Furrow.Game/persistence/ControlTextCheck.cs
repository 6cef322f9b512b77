/*
 * Reads a scene file and the files reachable from it, and gathers a located message for each fault
 * ControlText.Faults finds in their JSON strings. Check owns the queue of files to read and the
 * set of those taken up; Walk recurses through one parsed document, adding faults and queuing the
 * prefabs and sequences it meets. The loop in Check then takes those up in turn until the queue is
 * empty. Member names are not checked, only values.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The content check's look at control tokens (<see cref="ControlText"/>): every text of a scene file,
/// of the prefabs it places and of the sequences it names, each token naming a control, located.
/// </summary>
public static class ControlTextCheck
{
    public static IEnumerable<string> Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var faults = new List<string>();
        if (scene.Path is null)
            return faults;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new Queue<string>();
        files.Enqueue(scene.Path);
        while (files.Count > 0)
        {
            string path = files.Dequeue();
            // Walk queues names without looking for repeats, so this set is what ends the loop
            // when prefabs refer to each other. Full paths make two spellings of one path count
            // once. A missing file is skipped without a fault.
            if (!seen.Add(Path.GetFullPath(path)) || !File.Exists(path))
                continue;
            string label = Label(path);
            JsonNode doc;
            try
            {
                doc = JsonText.Parse(File.ReadAllText(path), label);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SceneFileException)
            {
                // The content check reports a file that does not read on its own.
                continue;
            }
            Walk(doc, label, faults, files);
        }
        return faults;
    }

    private static void Walk(JsonNode node, string file, List<string> faults, Queue<string> files)
    {
        switch (node.Kind)
        {
            case JsonKind.String:
                foreach (string fault in ControlText.Faults(node.Text))
                    faults.Add($"{node.Where(file)}: {fault}");
                // The same string is both checked as text and followed as a reference:
                // "sequence:intro" hands "intro" to Sequences.PathOf.
                if (node.Text is { } t && t.StartsWith("sequence:", StringComparison.Ordinal))
                    files.Enqueue(Sequences.PathOf(t["sequence:".Length..]));
                else if (node.Text is { } p && p.StartsWith("prefab:", StringComparison.Ordinal))
                    files.Enqueue(PrefabLibrary.PathOf(p["prefab:".Length..]));
                break;
            case JsonKind.Array:
                foreach (JsonNode item in node.Items)
                    Walk(item, file, faults, files);
                break;
            case JsonKind.Object:
                foreach (JsonMember m in node.Members)
                {
                    // Here the name stands bare, without the "prefab:" prefix the string case
                    // looks for. An empty name queues nothing, and the value is still walked below
                    // like the others.
                    if (m.Key == "prefab" && m.Value.Kind == JsonKind.String && m.Value.Text is { Length: > 0 } prefab)
                        files.Enqueue(PrefabLibrary.PathOf(prefab));
                    Walk(m.Value, file, faults, files);
                }
                break;
        }
    }

    private static string Label(string path)
    {
        string root = SceneManager.ContentRoot;
        // A path outside the content root keeps its full form, so the message still locates the
        // file.
        return path.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, path) : path;
    }
}
