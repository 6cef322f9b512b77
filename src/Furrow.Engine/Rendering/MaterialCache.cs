using System.Numerics;

namespace Furrow.Engine;

/// <summary>Materials made from renderer fields: renderers with equal fields share one, as designers expect.</summary>
internal static class MaterialCache
{
    private static readonly CurrentSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal static void Use(State? state) => s_state.Use(state);

    /// <summary>One engine's share of this service.</summary>
    internal sealed class State
    {
        public Dictionary<(Color, TextureKind, Vector2, bool), Material> Cache = [];
    }

    /// <summary>Unlit ones too: a map icon that blinks between two colours then makes no new material each time.</summary>
    public static Material Get(Color color, TextureKind texture, Vector2 scale, bool unlit = false)
    {
        if (!S.Cache.TryGetValue((color, texture, scale, unlit), out Material? m))
        {
            m = new Material(texture == TextureKind.None ? "Color" : texture.ToString(), color, texture) { TextureScale = scale, Unlit = unlit };
            S.Cache[(color, texture, scale, unlit)] = m;
        }
        return m;
    }
}
