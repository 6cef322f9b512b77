/*
 * Works out which levels have something to play by reading the gameplay scene's JSON straight from
 * disk, without building any scene objects. In parses the file, has FindManager locate the
 * gameplay manager's component node, then scans that node's two level tables. A scene with no
 * manager gives an empty list, but a missing file throws out of In.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The levels a scene file authors: every record with objectives in either table of its gameplay manager.</summary>
public static class AuthoredLevels
{
    public const string GameplayScene = "scenes/GamePlay.scene.json";

    /// <summary>Traditional levels first, then modern, each in table order.</summary>
    public static IReadOnlyList<(ModeType Mode, int Index)> In(string contentRoot)
    {
        string path = Path.Combine(contentRoot, GameplayScene);
        JsonNode doc = JsonText.Parse(File.ReadAllText(path), GameplayScene);
        var found = new List<(ModeType, int)>();
        JsonNode? manager = FindManager(doc.Get("objects"));
        if (manager is null)
            return found;
        foreach ((string table, ModeType mode) in new[] { ("Levels", ModeType.TunnelConstruction), ("LevelsCareer", ModeType.CareerMode) })
        {
            if (manager.Get(table) is not { Kind: JsonKind.Array } levels)
                continue;
            for (int i = 0; i < levels.Items.Count; i++)
            {
                // Empty records are skipped but the index stays the table position: with
                // objectives only in records 0 and 2, the list holds 0 and 2.
                if (levels.Items[i].Get("Objectives") is { Kind: JsonKind.Array } o && o.Items.Count > 0)
                    found.Add((mode, i));
            }
        }
        return found;
    }

    private static JsonNode? FindManager(JsonNode? objects)
    {
        if (objects is not { Kind: JsonKind.Array })
            return null;
        // Depth first: an object's own components are tried before its children, and the first
        // match ends the search.
        foreach (JsonNode o in objects.Items)
        {
            if (o.Get("components") is { Kind: JsonKind.Array } comps)
            {
                foreach (JsonNode c in comps.Items)
                {
                    if (c.Get("type") is { Text: nameof(GamePlayManager) })
                        return c;
                }
            }
            if (FindManager(o.Get("children")) is { } inner)
                return inner;
        }
        return null;
    }
}
