using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Standing crops drawn on field tiles: one mesh per tile size with vertex colours, centred on the
/// tile, its base <c>height / 2</c> below the tile's origin (the tile sits at half its height).
/// Plant rows run along Z. Kept lean in vertices: a field of them is merged into a few batches.
/// </summary>
public static class CropModels
{
    private static readonly Color Leaf = new(0.2f, 0.33f, 0.15f);
    private static readonly Color LeafLight = new(0.3f, 0.42f, 0.2f);
    private static readonly Color Boll = new(0.97f, 0.96f, 0.93f);
    private static readonly Color Stalk = new(0.42f, 0.3f, 0.2f);
    private static readonly Color Ridge = new(0.36f, 0.26f, 0.17f);

    /// <summary>Cotton plants in rows: a dark leafy ridge along each row, white bolls bursting on top and at the sides.</summary>
    public static Mesh CottonPlants(Vector2 tile, float height, int rows)
    {
        var b = new MeshBuilder();
        rows = Math.Max(1, rows);
        float pitch = tile.X / rows;
        float baseY = -height * 0.5f;
        float h = MathF.Max(0.3f, height);
        int perRow = Math.Max(2, (int)MathF.Round(tile.Y / 0.75f));
        float step = tile.Y / perRow;
        for (int r = 0; r < rows; r++)
        {
            float x = (-tile.X * 0.5f) + ((r + 0.5f) * pitch);
            // Foliage: a prism as tall as the crop, and a lower, lighter one across it for a broken outline.
            b.AddPrism(Matrix4x4.CreateTranslation(x, baseY + (h * 0.42f), 0f), new Vector3(pitch * 0.78f, h * 0.84f, tile.Y * 0.96f), Leaf);
            b.AddPrism(Matrix4x4.CreateTranslation(x, baseY + (h * 0.3f), 0f), new Vector3(pitch * 0.95f, h * 0.6f, tile.Y * 0.9f), LeafLight);
            for (int i = 0; i < perRow; i++)
            {
                float z = (-tile.Y * 0.5f) + ((i + 0.5f) * step);
                // A little scatter, the same on every tile, so the rows do not read as a grid.
                float jx = Jitter(r, i, 1) * pitch * 0.12f;
                float jy = Jitter(r, i, 2) * h * 0.08f;
                float side = (i % 2 == 0 ? -1f : 1f) * pitch * 0.16f;
                b.AddBox(Matrix4x4.CreateRotationY(0.5f * i) * Matrix4x4.CreateTranslation(x + jx, baseY + (h * 0.86f) + jy, z), new Vector3(0.26f, 0.2f, 0.26f), Boll);
                b.AddBox(Matrix4x4.CreateRotationY(0.8f * i) * Matrix4x4.CreateTranslation(x + side, baseY + (h * 0.58f) + jy, z + (step * 0.35f)), new Vector3(0.2f, 0.16f, 0.2f), Boll);
            }
        }
        return b.ToMesh("CottonPlants");
    }

    /// <summary>What picking leaves: low soil ridges with bare brown stalks.</summary>
    public static Mesh CottonStalks(Vector2 tile, float height, int rows)
    {
        var b = new MeshBuilder();
        rows = Math.Max(1, rows);
        float pitch = tile.X / rows;
        float baseY = -height * 0.5f;
        int perRow = Math.Max(2, (int)MathF.Round(tile.Y / 0.9f));
        float step = tile.Y / perRow;
        for (int r = 0; r < rows; r++)
        {
            float x = (-tile.X * 0.5f) + ((r + 0.5f) * pitch);
            b.AddPrism(Matrix4x4.CreateTranslation(x, baseY + 0.07f, 0f), new Vector3(pitch * 0.7f, 0.14f, tile.Y * 0.96f), Ridge);
            for (int i = 0; i < perRow; i++)
            {
                float z = (-tile.Y * 0.5f) + ((i + 0.5f) * step);
                float lean = Jitter(r, i, 3) * 0.25f;
                b.AddBox(Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateTranslation(x + (Jitter(r, i, 4) * pitch * 0.1f), baseY + 0.3f, z), new Vector3(0.06f, 0.45f, 0.06f), Stalk);
            }
        }
        return b.ToMesh("CottonStalks");
    }

    // -1..1, fixed for a (row, plant, channel).
    private static float Jitter(int row, int i, int channel)
    {
        uint h = (uint)((row * 73856093) ^ (i * 19349663) ^ (channel * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return ((h & 0xffff) / 32767.5f) - 1f;
    }
}
