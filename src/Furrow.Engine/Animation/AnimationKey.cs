using System.Numerics;

namespace Furrow.Engine;

/// <summary>A value at a time in a clip.</summary>
public sealed class AnimationKey
{
    public float Time;
    public Vector3 Value;
}
