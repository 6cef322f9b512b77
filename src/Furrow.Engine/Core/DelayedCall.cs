namespace Furrow.Engine;

/// <summary>A pending delayed call; pooled by the scheduler once it has run or was cancelled and left the queue.</summary>
internal sealed class DelayedCall
{
    public Behaviour Target = null!;
    public string Name = "";
    public Action Method = null!;
    public double Due;
    public float Repeat = -1f;
    public bool Cancelled;
}
