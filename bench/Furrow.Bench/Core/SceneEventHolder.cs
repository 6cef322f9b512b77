using Furrow.Engine;

namespace Furrow.Bench.Core;

/// <summary>A small component with a few scene-data fields, standing in for a field tile.</summary>
public sealed class SceneEventHolder : Behaviour
{
    public string Label = "";
    public float Weight;
    public SceneEvent OnWorked = new();
}
