/*
 * Collects a message for each fault in a scene's level guides. A first walk over the root objects
 * takes the two level tables of each GamePlayManager, looks up the guides of each level that has
 * objectives, and records those found in a shared set. A second walk checks the steps of every
 * LevelGuide and reports guides missing from that set, so it must run after the first has filled
 * it. One locator serves both walks and turns objects into file positions for the messages.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The content check's look at level guides: every objective of every authored level has a guide
/// in that level's content, and every step names what its action needs. Steps that name an object
/// that does not exist are already caught where the scene file is read.
/// </summary>
public static class GuideCheck
{
    /// <summary>
    /// Not an iterator: the whole check runs during the call, so a null scene throws at once and
    /// the result can be enumerated again without repeating the work.
    /// </summary>
    public static IEnumerable<string> Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var faults = new List<string>();
        // A scene built in code has no path, hence no locator, and returns an empty list without
        // being checked.
        if (SceneLocator.Of(scene) is not { } where)
            return faults;
        // Hands out the same locator each time; it keeps its parsed document, so many faults still
        // cost one parse.
        SceneLocator At() => where;

        // Guides matched to a level and an objective; filled by CheckTable, read by the second
        // walk.
        var placed = new HashSet<LevelGuide>();
        foreach (GameObject r in scene.GetRootGameObjects())
        {
            // Inactive objects are included, so level content that is switched off in the scene is
            // still checked.
            foreach (GamePlayManager gm in r.Transform.GetComponentsInChildren<GamePlayManager>(includeInactive: true))
            {
                CheckTable(gm, ModeType.TunnelConstruction, gm.Levels, gm.LevelsParent, "LevelsParent", At, faults, placed);
                CheckTable(gm, ModeType.CareerMode, gm.LevelsCareer, gm.CareerLevels, "CareerLevels", At, faults, placed);
            }
        }
        foreach (GameObject r in scene.GetRootGameObjects())
        {
            foreach (LevelGuide g in r.Transform.GetComponentsInChildren<LevelGuide>(includeInactive: true))
            {
                CheckSteps(g, At(), faults);
                // With nothing matched, as in a scene without a GamePlayManager, the placement
                // report is skipped and only the steps are checked.
                if (placed.Count > 0 && !placed.Contains(g))
                    faults.Add($"{At().Where(g.GameObject, nameof(LevelGuide), nameof(LevelGuide.Objective))}: {g.Transform.HierarchyPath}: this guide is not under an authored level's content, or its objective is not one of that level's");
            }
        }
        return faults;
    }

    /// <summary>
    /// Level i of the table belongs to child i of the parent, so the order of the children matters.
    /// With three levels that have objectives and two children, i = 2 reports "level 3" as lacking
    /// child 3.
    /// </summary>
    private static void CheckTable(GamePlayManager gm, ModeType mode, LevelData[] table, GameObject? parent, string field,
        Func<SceneLocator> at, List<string> faults, HashSet<LevelGuide> placed)
    {
        for (int i = 0; i < table.Length; i++)
        {
            // A level with null or empty objectives needs no guide and is passed over, even when
            // it has no content object.
            int objectives = table[i].Objectives?.Length ?? 0;
            if (objectives == 0)
                continue;
            string level = $"{Autopilot.ModeName(mode)} level {i + 1}";
            // Must come before GetChild(i), which needs a living parent and an index below its
            // child count.
            if (!parent.IsAlive() || i >= parent.Transform.ChildCount)
            {
                faults.Add($"{at().Where(gm.GameObject, nameof(GamePlayManager), field)}: {gm.Transform.HierarchyPath}: {level} has no content object (child {i + 1} of {field})");
                continue;
            }
            GameObject content = parent.Transform.GetChild(i).GameObject;
            // Slot j holds the guide for objective j, or null when there is none. Messages count
            // levels from 1 but objectives from 0, like LevelGuide.Objective.
            LevelGuide?[] guides = Autopilot.GuidesOf(gm, mode, i, objectives);
            for (int j = 0; j < guides.Length; j++)
            {
                if (guides[j] is { } g)
                    placed.Add(g);
                else
                    faults.Add($"{at().Where(content)}: {content.Transform.HierarchyPath}: {level} has {objectives} objective{(objectives == 1 ? "" : "s")} but no LevelGuide for objective {j}");
            }
        }
    }

    private static void CheckSteps(LevelGuide g, SceneLocator at, List<string> faults)
    {
        // An empty list gives this one fault, and the loop below then has nothing to visit.
        if (g.Steps.Length == 0)
            faults.Add($"{at.Where(g.GameObject, nameof(LevelGuide))}: {g.Transform.HierarchyPath}: LevelGuide.Steps: a guide needs at least one step");
        for (int k = 0; k < g.Steps.Length; k++)
        {
            GuideStep s = g.Steps[k];
            // At most one fault is reported per step, so correcting it can bring up the next.
            string? problem = Problem(s);
            if (problem is not null)
                faults.Add($"{at.Where(g.GameObject, nameof(LevelGuide), nameof(LevelGuide.Steps), k)}: {g.Transform.HierarchyPath}: LevelGuide.Steps[{k}] ({s.Action}): {problem}");
        }
    }

    // A field to work: its tiles, or an object holding them.
    private static bool IsField(GameObject? t) => t is not null && (t.Transform.ChildCount > 0 || t.GetComponent<FieldTiles>() is not null);

    /// <summary>
    /// Returns what the step lacks, or null when it is usable. The arms are tried from the top and
    /// the first match wins: a Fly step with no route, no target and zero height is told about the
    /// route, not the height.
    /// </summary>
    private static string? Problem(GuideStep s)
    {
        // A null route and an empty one both count as no route.
        bool route = s.Route is { Length: > 0 };
        GameObject? t = s.Target;
        // "t?.GetComponent<X>() is null" holds for a missing target as well as for one without the
        // component, so one arm covers both. Where the target is optional, as in HandOver and
        // Reverse, the arm first asks that it is given. A number outside the enum, such as 11,
        // falls through to the IsDefined arm.
        return s.Action switch
        {
            GuideAction.Drive or GuideAction.Walk when !route && t is null => "needs a Route or a Target to go to",
            GuideAction.Fly when !route && t is null => "needs a Route or a Target to fly to",
            GuideAction.Fly when s.Height <= 0f => "needs a Height above 0",
            GuideAction.Hitch when t is null => "needs the implement to hitch as its Target",
            GuideAction.Work or GuideAction.Lanes when !IsField(t) => "needs a field with tiles as its Target",
            GuideAction.Park or GuideAction.Load when t?.GetComponent<ParkingSc>() is null => "needs a parking point (ParkingSc) as its Target",
            GuideAction.Unload when t?.GetComponent<MissionComplete>() is null => "needs a collect zone (MissionComplete) as its Target",
            GuideAction.Press when t?.GetComponent<Selectable>() is null => "needs an on-screen button as its Target",
            GuideAction.HandOver when t is not null && t.GetComponent<Selectable>() is null => "its Target, when given, is the button that hands over",
            GuideAction.Wait when s.Seconds <= 0f => "needs Seconds above 0",
            GuideAction.Sweep when !route && !IsField(t) => "needs a field with tiles as its Target, or a Route",
            GuideAction.Sweep or GuideAction.Pass when s.Height <= 0f => "needs a Height above 0",
            GuideAction.Pass when !route && t is null => "needs a Route or a Target to fly through",
            GuideAction.Land when t?.GetComponent<ParkingSc>() is null => "needs a landing pad (ParkingSc) as its Target",
            GuideAction.FieldGoal when !IsField(t) && t?.GetComponent<CropHeap>() is null => "needs a field with tiles or a trolley's heap (CropHeap) as its Target",
            GuideAction.Collect when t?.GetComponent<PickUpTally>() is null => "needs the things to collect (PickUpTally) as its Target",
            GuideAction.PourCrop when t?.GetComponent<CropHeap>() is null => "needs the trolley's heap (CropHeap) as its Target",
            GuideAction.Tip when t?.GetComponent<CropCollectPoint>() is null => "needs a collect point (CropCollectPoint) as its Target",
            GuideAction.Reverse when !route && t is null => "needs a Route for the trolley or a dock (TrolleyDock) as its Target",
            GuideAction.Reverse when t is not null && t.GetComponent<TrolleyDock>() is null => "its Target, when given, is a dock (TrolleyDock)",
            GuideAction.WorkPart when !IsField(t) => "needs a field with tiles as its Target",
            _ when !Enum.IsDefined(s.Action) => $"'{(int)s.Action}' is not a GuideAction",
            _ => null,
        };
    }

}
