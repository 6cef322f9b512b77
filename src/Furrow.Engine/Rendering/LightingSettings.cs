using System.Numerics;

namespace Furrow.Engine;

/// <summary>Light, ambient, fog and sky for one frame: taken from the active <see cref="Light"/> or defaults.</summary>
public readonly record struct LightingSettings(
    Vector3 Direction, Color LightColor, Color Ambient, bool Fog, Color FogColor, float FogStart, float FogEnd,
    Color SkyTop, Color SkyHorizon)
{
    public static LightingSettings Default => new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Color(1f, 0.96f, 0.88f), new Color(0.42f, 0.45f, 0.52f),
        true, new Color(0.72f, 0.82f, 0.92f), 60f, 260f, new Color(0.33f, 0.55f, 0.86f), new Color(0.78f, 0.87f, 0.95f));

    public static LightingSettings From(Light l) => new(
        l.Direction, l.Color * l.Intensity, l.AmbientColor, l.Fog, l.FogColor, l.FogStart, l.FogEnd, l.SkyTopColor, l.SkyHorizonColor);
}
