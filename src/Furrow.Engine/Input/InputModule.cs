using System.Numerics;

namespace Furrow.Engine;

/// <summary>Keys, axes and pointers: what the host or a test set since the last frame takes effect as the frame opens.</summary>
public sealed class InputModule : EngineModule
{
    internal bool[] Down = new bool[Input.KeyCount];
    internal bool[] Prev = new bool[Input.KeyCount];
    internal bool[] Next = new bool[Input.KeyCount];
    internal bool[] Raw = new bool[Input.KeyCount];
    internal bool[] RawPrev = new bool[Input.KeyCount];
    internal KeyCode[]? Sources;
    internal Dictionary<string, float> Host = new(StringComparer.Ordinal);
    internal Dictionary<string, float> Virtual = new(StringComparer.Ordinal);
    // Array-backed: a finger going down or up reuses its slots instead of allocating a tree node.
    internal SortedList<int, Pointer> TouchNext = new(10);
    // Room for the mouse and ten fingers from the start: the first touch in play grows nothing.
    internal List<Pointer> Pointers = new(11);
    internal List<Pointer> Touches = new(10);
    internal Vector2 MousePosition;
    internal float MouseScroll;
    internal bool MousePresent = true;

    public override string Name => "input";

    protected internal override void Activate() => Input.Use(this);

    protected internal override void Deactivate() => Input.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.Input, Input.BeginFrame);
}
