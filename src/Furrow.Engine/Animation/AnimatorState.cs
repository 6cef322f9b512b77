namespace Furrow.Engine;

/// <summary>A named state: a clip of tracks that loops or holds its last pose.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop = true;
    public float Speed = 1f;
    public AnimationTrack[] Tracks = [];
}
