using System.Numerics;

namespace Furrow.Engine;

/// <summary>A polyline of points (world space, or local to the object) drawn with a width and colour.</summary>
public class LineRenderer : Behaviour
{
    public List<Vector3> Positions = [];
    public float Width = 0.2f;
    public Color Color = Color.White;
    public bool UseWorldSpace = true;
    public bool Loop;
    /// <summary>Drawn as a flat ribbon facing up (a path on the ground) rather than a tube.</summary>
    public bool Flat;

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count)
                Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value)
                Positions.Add(Positions.Count > 0 ? Positions[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < Positions.Count)
            Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < Positions.Count ? Positions[index] : Vector3.Zero;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        Positions.Clear();
        Positions.AddRange(positions);
    }

    /// <summary>The points in world space, in order.</summary>
    public IEnumerable<Vector3> WorldPoints()
    {
        foreach (Vector3 p in Positions)
            yield return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    protected internal override void OnEnable() => RenderWorld.Lines.Add(this);

    protected internal override void OnDisable() => RenderWorld.Lines.Remove(this);
}
