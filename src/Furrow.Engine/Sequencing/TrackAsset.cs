namespace Furrow.Engine;

/// <summary>
/// A track type. The built-in kinds are named in files by short names ("activation"); a game's
/// own track types are found by class name among the registered component assemblies. A track
/// type says what its clips carry and creates its mixer with one input per clip.
/// </summary>
public abstract class TrackAsset
{
    private readonly List<SequenceClip> _clips = [];

    /// <summary>The path of the bound object from a scene root ("Rig/Camera").</summary>
    public string BindPath { get; internal set; } = "";

    /// <summary>The component of the bound object the track writes to; null for the object itself.</summary>
    public Type? BindComponent { get; internal set; }

    public IReadOnlyList<SequenceClip> Clips => _clips;

    /// <summary>The type of each clip's entry; its public fields are read from the file.</summary>
    public abstract Type ClipType { get; }

    /// <summary>The component a binding names when the file names none; null for the object itself.</summary>
    public virtual Type? DefaultBinding => null;

    /// <summary>Creates this track's mixer for a build of the sequence, with one input per clip.</summary>
    public abstract TrackMixer CreateTrackMixer(int inputCount);

    /// <summary>True for tracks of instants (events): their clips may leave out "duration".</summary>
    public virtual bool MarkersOnly => false;

    internal string File { get; set; } = "";

    internal JsonNode? BindNode { get; set; }

    internal string Where { get; set; } = "";

    internal void AddClip(SequenceClip clip) => _clips.Add(clip);

    /// <summary>The object or component this track writes to, in a scene; null when the path finds nothing.</summary>
    internal object? Resolve(Scene? scene)
    {
        GameObject? go = SequenceBindings.Find(scene, BindPath);
        if (go is null)
            return null;
        return BindComponent is null ? go : go.GetComponent(BindComponent);
    }
}
