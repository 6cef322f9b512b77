using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Lays out the passes over a field from its tiles: lanes along the field's long side, one
/// implement width apart, driven in a racetrack order with a wide loop at each headland so the
/// turning circle of a tractor or harvester fits.
/// </summary>
public static class FieldPasses
{
    private const float Lead = 5f;
    private const float Overrun = 3f;
    private const float LoopSide = 4f;

    /// <summary>How far past the overrun a loop's sides and its apex reach.</summary>
    private const float LoopOut = 7f;
    private const float LoopApex = 13f;

    /// <summary>Way points (x, z) for a vehicle at <paramref name="from"/> with an implement <paramref name="width"/> wide (0: one tile).</summary>
    public static List<Vector2> Plan(GameObject field, Vector3 from, float width) => Plan(field, from, width, Lead, Overrun);

    /// <summary>
    /// The same passes with a straight <paramref name="lead"/> onto the first one and an
    /// <paramref name="overrun"/> past the tiles at every end, the loops beyond that.
    /// </summary>
    public static List<Vector2> Plan(GameObject field, Vector3 from, float width, float lead, float overrun)
    {
        ArgumentNullException.ThrowIfNull(field);
        Transform ft = field.Transform;
        if (!TileBounds(field, out Vector2 min, out Vector2 max, out Vector2 tile))
            return [];
        // Work along the longer side: fewer, longer passes.
        bool alongZ = max.Y - min.Y >= max.X - min.X;
        float a0 = (alongZ ? min.X : min.Y) - ((alongZ ? tile.X : tile.Y) * 0.5f);
        float a1 = (alongZ ? max.X : max.Y) + ((alongZ ? tile.X : tile.Y) * 0.5f);
        float b0 = (alongZ ? min.Y : min.X) - ((alongZ ? tile.Y : tile.X) * 0.5f);
        float b1 = (alongZ ? max.Y : max.X) + ((alongZ ? tile.Y : tile.X) * 0.5f);
        float w = width > 0f ? width : (alongZ ? tile.X : tile.Y);
        int lanes = Math.Max(1, (int)MathF.Ceiling(((a1 - a0) / w) - 0.01f));
        var centres = new float[lanes];
        for (int i = 0; i < lanes; i++)
            centres[i] = MathF.Min(a0 + (w * 0.5f) + (i * w), MathF.Max(a0 + (w * 0.5f), a1 - (w * 0.5f)));

        Vector3 local = ft.InverseTransformPoint(from);
        float fa = alongZ ? local.X : local.Z;
        float fb = alongZ ? local.Z : local.X;
        // Racetrack order keeps neighbouring passes two lanes apart where it can.
        var order = new List<int>(lanes);
        for (int i = 0; i < lanes; i += 2)
            order.Add(i);
        for (int i = lanes % 2 == 0 ? lanes - 1 : lanes - 2; i > 0; i -= 2)
            order.Add(i);
        if (MathF.Abs(fa - centres[^1]) < MathF.Abs(fa - centres[0]))
        {
            for (int i = 0; i < order.Count; i++)
                order[i] = lanes - 1 - order[i];
        }
        bool forward = MathF.Abs(fb - b0) <= MathF.Abs(fb - b1);

        var points = new List<Vector2>();
        void Add(float across, float along)
        {
            Vector3 p = alongZ ? new Vector3(across, 0f, along) : new Vector3(along, 0f, across);
            Vector3 wp = ft.TransformPoint(p);
            points.Add(new Vector2(wp.X, wp.Z));
        }
        for (int k = 0; k < order.Count; k++)
        {
            float c = centres[order[k]];
            float dir = forward ? 1f : -1f;
            float start = forward ? b0 : b1;
            float end = forward ? b1 : b0;
            if (k == 0)
                Add(c, start - (dir * lead));
            Add(c, end + (dir * overrun));
            if (k + 1 < order.Count)
            {
                float next = centres[order[k + 1]];
                float s = MathF.Sign(next - c);
                Add(c - (s * LoopSide), end + (dir * (overrun + LoopOut)));
                Add((c + next) * 0.5f, end + (dir * (overrun + LoopApex)));
                Add(next + (s * LoopSide), end + (dir * (overrun + LoopOut)));
                Add(next, end + (dir * overrun));
            }
            forward = !forward;
        }
        return points;
    }

    /// <summary>Bounds of the tile centres in the field's own space, and the size of one tile.</summary>
    public static bool TileBounds(GameObject field, out Vector2 min, out Vector2 max, out Vector2 tile)
    {
        ArgumentNullException.ThrowIfNull(field);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        FieldTiles? grid = field.GetComponent<FieldTiles>();
        tile = grid?.TileSize ?? new Vector2(3f, 3f);
        Transform ft = field.Transform;
        if (ft.ChildCount > 0)
        {
            foreach (Transform t in ft.Children)
            {
                Vector3 p = t.LocalPosition;
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            return true;
        }
        if (grid is null || grid.Columns <= 0 || grid.Rows <= 0)
            return false;
        // Not laid out yet (the field has not been switched on): the same grid the tiles will take.
        var half = new Vector2((grid.Columns - 1) * grid.TileSize.X * 0.5f, (grid.Rows - 1) * grid.TileSize.Y * 0.5f);
        min = -half;
        max = half;
        return true;
    }
}
