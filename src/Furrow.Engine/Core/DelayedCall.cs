namespace Furrow.Engine;

internal sealed class DelayedCall
{
    public required Behaviour Target;
    public required string Name;
    public required Action Method;
    public double Due;
    public float Repeat = -1f;
    public bool Cancelled;
}
