namespace Furrow.Engine;

/// <summary>
/// One placed sound of a song: a note (an index into the score's notes) or a shared mono signal,
/// from <see cref="Start"/> (a frame of the loop) for <see cref="Length"/> frames, wrapping round.
/// </summary>
internal readonly record struct SongEvent(int Start, int Length, float Left, float Right, int Note, float[]? Signal);
