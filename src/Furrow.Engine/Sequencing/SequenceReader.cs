/*
 * Turns the JSON text of a sequence into a SequenceAsset, checking it on the way and throwing at
 * the first fault, so a caller gets a whole asset or none. Read labels and loads a file for Parse,
 * which walks the tracks; ReadTrack builds each one and hands its clips to ReadClip. Track and
 * clip types are created by reflection, and keys outside the fixed sets become fields of those
 * types. One SceneBuild is passed down to locate faults, beside a growing path such as
 * "tracks[0].clips[2]".
 */
using System.Globalization;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Reads a sequence file with the scene files' reader and field converters, so a fault names
/// file, line, column, the track and clip, and the field, in the same words.
/// </summary>
internal static class SequenceReader
{
    /// <summary>
    /// The value of "note" is accepted at each level but never read, so a file can carry remarks;
    /// the unknown-key message leaves it out.
    /// </summary>
    private static readonly HashSet<string> s_docKeys = ["tracks", "duration", "note"];
    private static readonly HashSet<string> s_trackKeys = ["kind", "bind", "component", "clips", "note"];
    private static readonly HashSet<string> s_clipKeys = ["start", "duration", "easeIn", "easeOut", "note"];

    private static readonly Dictionary<string, Type> s_builtIn = new(StringComparer.Ordinal)
    {
        ["activation"] = typeof(ActivationTrack),
        ["transform"] = typeof(TransformTrack),
        ["animation"] = typeof(AnimatorTrack),
        ["audio"] = typeof(AudioTrack),
        ["event"] = typeof(EventTrack),
    };

    public static SequenceAsset Read(string name, string path)
    {
        string root = SceneManager.ContentRoot;
        // Faults show a path relative to the content root when it begins with that root, and the
        // full path otherwise.
        string label = path.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, path) : path;
        return Parse(name, File.ReadAllText(path), label);
    }

    public static SequenceAsset Parse(string name, string text, string label)
    {
        var build = new SceneBuild(label, SceneManager.DetachedScene);
        JsonNode doc = JsonText.Parse(text, label);
        if (doc.Kind != JsonKind.Object)
            throw build.Fault(doc, "", "a sequence file is an object with a \"tracks\" array");
        foreach (JsonMember m in doc.Members)
        {
            if (!s_docKeys.Contains(m.Key))
                throw KeyFault(label, m, "", $"unknown sequence key \"{m.Key}\" (known: duration, tracks)");
        }
        JsonNode? tracksNode = doc.Get("tracks");
        if (tracksNode is null || tracksNode.Kind != JsonKind.Array)
            throw build.Fault(tracksNode ?? doc, "", "a sequence file is an object with a \"tracks\" array");
        var tracks = new List<TrackAsset>();
        // Starting at 0 means a negative "duration" is refused below even when there are no clips.
        float end = 0f;
        for (int i = 0; i < tracksNode.Items.Count; i++)
        {
            TrackAsset track = ReadTrack(build, label, tracksNode.Items[i], $"tracks[{i}]");
            tracks.Add(track);
            foreach (SequenceClip c in track.Clips)
                end = MathF.Max(end, c.End);
        }
        // Without a "duration" the sequence ends with its latest clip. With clips ending at 2 s
        // and 5 s it lasts 5 s; a "duration" of 8 adds a 3 s tail, and 4 is a fault.
        float duration = end;
        if (doc.Get("duration") is { } d)
        {
            duration = Number(build, d, "", "duration");
            if (duration < end)
                throw build.Fault(d, "", $"duration: {Show(duration)} s is shorter than the last clip, which ends at {Show(end)} s");
        }
        return new SequenceAsset(name, label, duration, tracks);
    }

    /// <summary>
    /// Builds one track in a fixed order: kind, binding, the type's own fields, then clips, because
    /// ReadClip asks the finished track for ClipType and MarkersOnly.
    /// </summary>
    private static TrackAsset ReadTrack(SceneBuild build, string label, JsonNode node, string where)
    {
        if (node.Kind != JsonKind.Object)
            throw build.Fault(node, where, "expected a track object with \"kind\", \"bind\" and \"clips\"");
        JsonNode kindNode = node.Get("kind") ?? throw build.Fault(node, where, "missing \"kind\"");
        if (kindNode.Kind != JsonKind.String)
            throw build.Fault(kindNode, where, "kind: expected a track kind name");
        Type type = FindKind(kindNode.Text!, out string? kindError) ?? throw build.Fault(kindNode, where, "kind: " + kindError);
        var track = (TrackAsset)Activator.CreateInstance(type)!;
        track.File = label;
        track.Where = where;

        JsonNode bind = node.Get("bind") ?? throw build.Fault(node, where, "missing \"bind\": the path of the object the track plays on");
        if (bind.Kind != JsonKind.String || string.IsNullOrEmpty(bind.Text))
            throw build.Fault(bind, where, "bind: expected an object path such as \"Rig/Camera\"");
        track.BindPath = bind.Text!;
        track.BindNode = bind;
        track.BindComponent = track.DefaultBinding;
        if (node.Get("component") is { } comp)
        {
            if (comp.Kind != JsonKind.String)
                throw build.Fault(comp, where, "component: expected a component type name");
            // A null BindComponent means the object itself, so "GameObject" selects that even on a
            // track whose DefaultBinding is a component.
            track.BindComponent = comp.Text == "GameObject" ? null
                : ComponentTypes.Find(comp.Text!, out string? compError) ?? throw build.Fault(comp, where, "component: " + compError);
        }

        foreach (JsonMember m in node.Members)
        {
            if (s_trackKeys.Contains(m.Key))
                continue;
            // Any other key must name a field of the track's type, so a misspelt key is a fault
            // rather than silently ignored.
            FieldInfo f = SceneData.Field(type, m.Key)
                ?? throw KeyFault(label, m, where, $"{type.Name} has no field '{m.Key}' (a track has kind, bind, component, clips)");
            f.SetValue(track, FieldConverters.Read(m.Value, f.FieldType, new ConverterContext(build, where, type.Name + "." + m.Key)));
        }

        JsonNode? clips = node.Get("clips");
        if (clips is null || clips.Kind != JsonKind.Array)
            throw build.Fault(clips ?? node, where, "clips: expected an array of clips");
        for (int i = 0; i < clips.Items.Count; i++)
            track.AddClip(ReadClip(build, label, clips.Items[i], track, $"{where}.clips[{i}]"));
        return track;
    }

    /// <summary>
    /// Creates the track's ClipType, fills it from the members, then checks the timing and lets the
    /// asset check itself.
    /// </summary>
    private static SequenceClip ReadClip(SceneBuild build, string label, JsonNode node, TrackAsset track, string where)
    {
        if (node.Kind != JsonKind.Object)
            throw build.Fault(node, where, "expected a clip object with \"start\" and \"duration\"");
        Type type = track.ClipType;
        var asset = (ClipAsset)Activator.CreateInstance(type)!;
        var at = new ConverterContext(build, where, type.Name);
        foreach (JsonMember m in node.Members)
        {
            // The asset gets the first chance at a key; only one that ReadMember declines is
            // looked up as a field.
            if (s_clipKeys.Contains(m.Key) || asset.ReadMember(m, new ConverterContext(build, where, type.Name + "." + m.Key)))
                continue;
            FieldInfo f = SceneData.Field(type, m.Key)
                ?? throw KeyFault(label, m, where, $"{type.Name} has no field '{m.Key}' (a clip has start, duration, easeIn, easeOut)");
            f.SetValue(asset, FieldConverters.Read(m.Value, f.FieldType, new ConverterContext(build, where, type.Name + "." + m.Key)));
        }
        float start = node.Get("start") is { } s ? Number(build, s, where, "start") : throw build.Fault(node, where, "missing \"start\" (seconds)");
        // Only a MarkersOnly track may omit the duration, and its clip is then 0 s long, which
        // leaves no room for easing.
        float duration = node.Get("duration") is { } d ? Number(build, d, where, "duration") : track.MarkersOnly ? 0f : throw build.Fault(node, where, "missing \"duration\" (seconds)");
        float easeIn = node.Get("easeIn") is { } ei ? Number(build, ei, where, "easeIn") : 0f;
        float easeOut = node.Get("easeOut") is { } eo ? Number(build, eo, where, "easeOut") : 0f;
        if (start < 0f)
            throw build.Fault(node.Get("start")!, where, $"start: {Show(start)} is before the sequence begins");
        if (duration < 0f)
            throw build.Fault(node.Get("duration")!, where, $"duration: {Show(duration)} is negative");
        // The small tolerance absorbs float rounding when the eases fill the clip exactly. In a 1
        // s clip, 0.5 + 0.5 passes and 0.5 + 0.6 is a fault.
        if (easeIn < 0f || easeOut < 0f || easeIn + easeOut > duration + 1e-4f)
            throw build.Fault(node.Get("easeIn") ?? node.Get("easeOut") ?? node, where,
                $"easeIn and easeOut must be 0 or more and fit in the clip ({Show(easeIn)} + {Show(easeOut)} > {Show(duration)} s)");
        // Only an ease above 0 needs blending, so an explicit 0 is accepted on any clip type.
        if ((easeIn > 0f || easeOut > 0f) && !asset.Caps.HasFlag(ClipCaps.Blending))
            throw build.Fault(node.Get("easeIn") ?? node.Get("easeOut")!, where, $"{type.Name} clips do not blend: leave out easeIn and easeOut");
        var clip = new SequenceClip(start, duration, easeIn, easeOut, asset);
        // Resolve runs once all fields are set and before Check, so Check sees the asset as
        // Resolve leaves it.
        asset.Resolve(at, node);
        // The first fault yielded ends the read; later ones show up only after it is corrected.
        foreach (string fault in asset.Check(clip))
            throw build.Fault(node, where, fault);
        return clip;
    }

    /// <summary>
    /// Finds the track type for a "kind"; null comes with a reason in error. Built-in names win,
    /// then the module's assemblies are searched by exact class name or full name. Two classes
    /// sharing a short name in different namespaces are ambiguous, and the full name tells them
    /// apart.
    /// </summary>
    private static Type? FindKind(string name, out string? error)
    {
        error = null;
        if (s_builtIn.TryGetValue(name, out Type? builtIn))
            return builtIn;
        var found = new List<Type>();
        foreach (Assembly a in SceneManager.Module.Assemblies)
        {
            foreach (Type t in a.GetTypes())
            {
                // ReadTrack creates the type without arguments, so abstract types and those
                // lacking a public parameterless constructor are passed over.
                if (!t.IsAbstract && typeof(TrackAsset).IsAssignableFrom(t) && (t.Name == name || t.FullName == name) && t.GetConstructor(Type.EmptyTypes) is not null)
                    found.Add(t);
            }
        }
        if (found.Count == 1)
            return found[0];
        error = found.Count > 1
            ? $"'{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}"
            : $"'{name}' is not a track kind (built in: {string.Join(", ", s_builtIn.Keys)}; or a track type's class name)";
        return null;
    }

    /// <summary>
    /// Reads a finite number in invariant culture. The finite test matters because an oversized
    /// literal such as 1e999 parses to infinity. Negative values pass, so callers check the range.
    /// </summary>
    private static float Number(SceneBuild build, JsonNode n, string where, string key)
    {
        if (n.Kind != JsonKind.Number || !float.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw build.Fault(n, where, $"{key}: {n} is not a number of seconds");
        return v;
    }

    /// <summary>
    /// Points at the member's own line and column, since the key is what is wrong; an empty where,
    /// used at the top level, adds no prefix.
    /// </summary>
    private static SceneFileException KeyFault(string label, JsonMember m, string where, string message) =>
        new($"{label}:{m.Line}:{m.Column}: {(where.Length > 0 ? where + ": " : "")}{message}");

    /// <summary>
    /// Rounds to at most three decimals for messages: 2 shows as "2" and 1.2345 as about "1.234".
    /// </summary>
    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
