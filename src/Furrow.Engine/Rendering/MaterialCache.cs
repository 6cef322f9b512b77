using System.Numerics;

namespace Furrow.Engine;

/// <summary>Materials made from renderer fields: renderers with equal fields share one, as designers expect.</summary>
internal static class MaterialCache
{
    private static readonly Dictionary<(Color, TextureKind, Vector2), Material> s_cache = [];

    static MaterialCache()
    {
        EngineState.Reset += s_cache.Clear;
    }

    public static Material Get(Color color, TextureKind texture, Vector2 scale)
    {
        if (!s_cache.TryGetValue((color, texture, scale), out Material? m))
        {
            m = new Material(texture == TextureKind.None ? "Color" : texture.ToString(), color, texture) { TextureScale = scale };
            s_cache[(color, texture, scale)] = m;
        }
        return m;
    }
}
