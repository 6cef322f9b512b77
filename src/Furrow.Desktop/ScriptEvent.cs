using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>One line of an input script: at a frame, move the pointer, press or release, hold a key, take a screenshot.</summary>
internal sealed record ScriptEvent(int Frame, string Action, Vector2 Position, KeyCode Key, bool Down, string? Path)
{
    /// <summary>For "place": x, y, z and the heading in degrees.</summary>
    public float[] Place { get; init; } = [];
}
