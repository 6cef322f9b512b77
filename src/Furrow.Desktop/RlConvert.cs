using System.Numerics;

namespace Furrow.Desktop;

/// <summary>Engine values to raylib values.</summary>
internal static class RlConvert
{
    public static Raylib_cs.Color Rl(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>Raylib-cs lays matrices out as raylib's column-vector maths; ours are row-vector System.Numerics.</summary>
    public static Matrix4x4 Rl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 V3(Engine.Color c) => new(c.R, c.G, c.B);
}
