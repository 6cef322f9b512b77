using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Copies its first child over a grid when first switched on (rows of orchard trees, stalls, posts),
/// so a scene file names one tree and its colliders once. Copies are plain children that never move.
/// </summary>
public class Repeater : Behaviour
{
    public int Columns = 1;
    public int Rows = 1;
    public Vector3 ColumnStep = new(1f, 0f, 0f);
    public Vector3 RowStep = new(0f, 0f, 1f);

    /// <summary>Up to this many degrees of turn either way per copy, the same on every load.</summary>
    public float YawJitter;

    /// <summary>Up to this share of size either way per copy (0.2 = 80% to 120%).</summary>
    public float ScaleJitter;

    /// <summary>Up to this far either way along X and Z per copy, so a stand of trees is not a grid.</summary>
    public float PositionJitter;

    public int Seed;

    /// <summary>More than this many copies is a mistyped count, not a stand of trees.</summary>
    private const int MaxCopies = 4096;

    protected override void Awake()
    {
        if (Transform.ChildCount != 1)
            return;
        int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
        if ((long)cols * rows > MaxCopies || !Finite(ColumnStep) || !Finite(RowStep)
            || !float.IsFinite(YawJitter) || !float.IsFinite(ScaleJitter) || !float.IsFinite(PositionJitter))
            return;
        Transform template = Transform.GetChild(0);
        // Copies are placed while switched off: a still renderer that moves after it is seen is drawn on its own.
        bool wasActive = template.GameObject.ActiveSelf;
        template.GameObject.SetActive(false);
        var laid = new List<GameObject>(cols * rows);
        Vector3 origin = template.LocalPosition;
        Quaternion baseRot = template.LocalRotation;
        Vector3 baseScale = template.LocalScale;
        float jitterScale = Math.Clamp(ScaleJitter, 0f, 0.9f);
        int index = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++, index++)
            {
                Transform t;
                if (index == 0)
                {
                    t = template;
                }
                else
                {
                    t = Instantiate(template.GameObject, Transform).Transform;
                    t.GameObject.Name = template.GameObject.Name + index.ToString(CultureInfo.InvariantCulture);
                    t.LocalPosition = origin + (ColumnStep * c) + (RowStep * r);
                }
                if (PositionJitter != 0f)
                    t.LocalPosition = origin + (ColumnStep * c) + (RowStep * r)
                        + new Vector3(((Hash(index, 3) * 2f) - 1f) * PositionJitter, 0f, ((Hash(index, 4) * 2f) - 1f) * PositionJitter);
                if (YawJitter != 0f)
                    t.LocalRotation = Rotations.Euler(0f, (Hash(index, 1) * 2f - 1f) * YawJitter, 0f) * baseRot;
                if (jitterScale != 0f)
                    t.LocalScale = baseScale * (1f + ((Hash(index, 2) * 2f) - 1f) * jitterScale);
                laid.Add(t.GameObject);
            }
        }
        foreach (GameObject go in laid)
            go.SetActive(wasActive);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A fixed value in 0..1 per copy and channel: the stand looks the same on every load.</summary>
    private float Hash(int index, int channel)
    {
        uint h = unchecked((uint)(index * 73856093) ^ (uint)(channel * 19349663) ^ (uint)(Seed * 83492791));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
