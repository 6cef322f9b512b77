namespace Furrow.Engine;

/// <summary>A sequence read from content/sequences: tracks of timed clips, each track bound to a scene object by path.</summary>
public sealed class SequenceAsset : EngineObject
{
    internal SequenceAsset(string name, string file, float duration, IReadOnlyList<TrackAsset> tracks)
    {
        Name = name;
        File = file;
        Duration = duration;
        Tracks = tracks;
    }

    /// <summary>The file as faults name it, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Seconds; the end of the last clip unless the file sets a longer one.</summary>
    public float Duration { get; }

    public IReadOnlyList<TrackAsset> Tracks { get; }

    public override string ToString() => Name;
}
