/*
 * Gathers sequence faults as text instead of throwing. Files tries to load each named sequence,
 * while Bindings walks a scene's objects depth first, looks for sequences in the components'
 * fields and checks each track against that scene. Both finish their work before returning, so the
 * lists are complete.
 */
using System.Collections;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Content checks of sequences: every file under content/sequences reads, and every track of a
/// sequence that a scene names finds its object, and the component it writes to, in that scene.
/// </summary>
internal static class SequenceChecks
{
    public static IEnumerable<string> Files(out int count)
    {
        var faults = new List<string>();
        count = 0;
        foreach (string name in Sequences.Names())
        {
            // Counted before loading, so the total includes sequences that fail.
            count++;
            if (Sequences.Load(name, out string? error) is null)
                faults.Add(error ?? $"cannot load sequence '{name}'");
        }
        return faults;
    }

    public static IEnumerable<string> Bindings(Scene scene)
    {
        var faults = new List<string>();
        foreach (Transform root in scene.Roots)
            Walk(root, scene, faults);
        return faults;
    }

    private static void Walk(Transform t, Scene scene, List<string> faults)
    {
        foreach (Component c in t.GameObject.GetComponents<Component>())
        {
            foreach (FieldInfo f in SceneData.FieldsOf(c.GetType()))
            {
                object? value = f.GetValue(c);
                // A sequence is found directly in a field or one level down in a collection;
                // strings are skipped because they enumerate as characters.
                if (value is SequenceAsset one)
                    Check(one, scene, t, c, f, faults);
                else if (value is IEnumerable many and not string)
                {
                    foreach (object? item in many)
                    {
                        if (item is SequenceAsset s)
                            Check(s, scene, t, c, f, faults);
                    }
                }
            }
        }
        foreach (Transform child in t.Children)
            Walk(child, scene, faults);
    }

    private static void Check(SequenceAsset asset, Scene scene, Transform owner, Component c, FieldInfo f, List<string> faults)
    {
        foreach (TrackAsset track in asset.Tracks)
        {
            GameObject? go = SequenceBindings.Find(scene, track.BindPath);
            // A missing object hides the component test, so a track yields at most one fault. A
            // track without a BindComponent needs only its object.
            string problem = go is null ? $"no object '{track.BindPath}' in scene {scene.Name}"
                : track.BindComponent is { } type && go.GetComponent(type) is null ? $"'{track.BindPath}' in scene {scene.Name} has no {type.Name}"
                : "";
            if (problem.Length == 0)
                continue;
            // Points at the bind entry when the track kept its node, else at the file alone.
            string at = track.BindNode is { } n ? n.Where(track.File) : track.File;
            faults.Add($"{at}: {track.Where}.bind: {problem} (played there by {SceneBuild.PathOf(owner)}: {c.GetType().Name}.{f.Name})");
        }
    }
}
