/*
 * Builds one 64 by 64 image per texture kind from formulas over the pixel position, with hashed
 * noise instead of a random generator. Pixels looks in the cache and calls Generate on a miss,
 * which works out one brightness per pixel and writes it as opaque grey, road markings aside.
 * Callers receive the cached array itself, so writing to it would change that kind for everyone.
 */
namespace Furrow.Engine;

/// <summary>Small generated RGBA images for the texture kinds; the same kind always gives the same pixels.</summary>
public static class ProceduralTexture
{
    public const int Size = 64;

    private static readonly Dictionary<TextureKind, byte[]> s_cache = [];

    /// <summary>Size x Size pixels, RGBA, rows from the top. Colours are near white so the material colour tints them.</summary>
    public static byte[] Pixels(TextureKind kind)
    {
        // Held while generating too, so threads asking together for a new kind get the same array.
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(kind, out byte[]? px))
                s_cache[kind] = px = Generate(kind);
            return px;
        }
    }

    private static byte[] Generate(TextureKind kind)
    {
        var px = new byte[Size * Size * 4];
        uint seed = 0x9E3779B9u ^ (uint)kind;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Hash(x, y, seed);
                // Checker alternates 8-pixel squares: x 0, y 0 gives 1 (byte 255), x 8, y 0 gives
                // 0.6 (byte 153).
                float v = kind switch
                {
                    TextureKind.SoilFurrows => 0.55f + (0.35f * MathF.Pow(MathF.Sin(x * MathF.PI * 8 / Size), 2)) + (0.1f * n),
                    TextureKind.PlowedSoil => 0.5f + (0.25f * MathF.Abs(MathF.Sin((x + (3 * MathF.Sin(y * 0.3f))) * MathF.PI * 6 / Size))) + (0.25f * n),
                    TextureKind.Wheat => 0.6f + (0.3f * (((x * 7) + (y / 3)) % 5 == 0 ? 1f : n)),
                    TextureKind.Grass => 0.7f + (0.3f * n),
                    TextureKind.Checker => ((x / 8) + (y / 8)) % 2 == 0 ? 1f : 0.6f,
                    TextureKind.Planks => (x % 16 == 0 ? 0.55f : 0.85f) + (0.1f * MathF.Sin(y * 0.8f + x)),
                    TextureKind.Road => (x is > 30 and < 34 && (y / 8) % 2 == 0 ? 1.6f : 0.8f) + (0.15f * n),
                    _ => 1f,
                };
                v = Math.Clamp(v, 0f, 1f);
                byte b = (byte)(v * 255f);
                int i = ((y * Size) + x) * 4;
                px[i] = b;
                // Only the dashes pass 0.99, as 1.6 clamps to 1 while plain road ends at 0.95;
                // less green and blue turns them yellowish.
                px[i + 1] = kind == TextureKind.Road && v > 0.99f ? (byte)240 : b;
                px[i + 2] = kind == TextureKind.Road && v > 0.99f ? (byte)200 : b;
                px[i + 3] = 255;
            }
        }
        return px;
    }

    private static float Hash(int x, int y, uint seed)
    {
        // Relies on uint arithmetic wrapping round; the result lies from 0 to 1.
        uint h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + seed;
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
