namespace Furrow.Desktop;

/// <summary>The lit shader: one directional light, ambient, linear fog, optional tiled texture.</summary>
internal static class Shaders
{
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
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec3 viewPos;
        uniform vec2 flags;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            if (flags.x > 0.5) base *= texture(texture0, fragUv);
            vec3 c = base.rgb;
            if (flags.y < 0.5) {
                float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
                c = c * (ambient + lightColor * d);
                if (fogRange.z > 0.5) {
                    float f = clamp((distance(fragPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                    c = mix(c, fogColor, f);
                }
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
