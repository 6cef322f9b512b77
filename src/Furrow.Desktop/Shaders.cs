namespace Furrow.Desktop;

/// <summary>
/// The scene's shaders: one directional light, ambient and linear fog, with or without a tiled texture,
/// and an unlit pair for sky props and markers. Each combination is its own program: the software
/// rasteriser pays for every instruction of every pixel, so a branch on a uniform still costs both sides.
/// Light is worked out per vertex (the models are flat-shaded, so faces look the same); fog stays per
/// pixel, from the eye's offset, which interpolates exactly across the big ground triangles.
/// </summary>
internal static class Shaders
{
    /// <summary>Lit vertex stage: the vertex colour lit, the offset from the eye for the fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec3 fragEye;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            // The light goes into the colour here: a face's light is one value, and each varying costs every pixel.
            fragColor = vec4(vertexColor.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Lit, untextured: the vertex colour lit, then fogged.</summary>
    public static readonly string LitFragment = LitFragmentFor(textured: false);

    /// <summary>Lit and textured.</summary>
    public static readonly string LitTexturedFragment = LitFragmentFor(textured: true);

    private static string LitFragmentFor(bool textured) => $$"""
        #version 330
        in vec3 fragEye;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse{{(textured ? " * texture(texture0, fragUv)" : "")}};
            float f = clamp((length(fragEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, f), base.a);
        }
        """;

    /// <summary>Unlit vertex stage: colour and texture coordinates only.</summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec2 fragUv;
        out vec4 fragColor;
        void main() {
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    public const string UnlitTexturedFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse * texture(texture0, fragUv); }
        """;

    /// <summary>The fog uniform: where it starts and one over its length; off pushes the start out of reach.</summary>
    public static System.Numerics.Vector2 FogRange(float start, float end, bool on) =>
        on ? new(start, 1f / MathF.Max(end - start, 0.001f)) : new(float.MaxValue, 0f);
}
