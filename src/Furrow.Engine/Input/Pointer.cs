using System.Numerics;

namespace Furrow.Engine;

/// <summary>One pointer as the UI sees it: the mouse (id 0) or a finger (ids from 1).</summary>
public readonly record struct Pointer(int Id, Vector2 Position, bool Down, bool IsTouch);
