using System.Numerics;
using Furrow.Desktop;
using Furrow.Engine;
using Raylib_cs;
using EColor = Furrow.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Furrow.RenderBench;

/// <summary>
/// raylib at its best on the 4,000-box scene: the same boxes, colours and camera as test/RenderBench,
/// merged once into indexed meshes and drawn with the game's lit shader, light, fog and sky gradient,
/// with the C heap set up as the game sets it. What the game's renderer should come close to.
/// </summary>
internal static unsafe class LitBaseline
{
    /// <summary>How raylib draws the boxes.</summary>
    public enum Way
    {
        /// <summary>Merged meshes, the game's lit shader, fog and the sky gradient behind.</summary>
        MergedSky,
        /// <summary>The same without the sky.</summary>
        Merged,
        /// <summary>One cube drawn instanced per shade (eight draws), lit and fogged the same way.</summary>
        Instanced,
        /// <summary>The merged meshes with raylib's own unlit shader and no sky: the least these boxes can cost.</summary>
        UnlitFloor,
    }

    // The game's lit vertex stage with the model matrix per instance (raylib's mvp then leaves it out).
    private static readonly string InstancedVertex = Shaders.LitVertex
        .Replace("uniform mat4 matModel;", "in mat4 instanceTransform;", StringComparison.Ordinal)
        .Replace("uniform mat4 matNormal;", "", StringComparison.Ordinal)
        .Replace("mat3(matNormal)", "mat3(instanceTransform)", StringComparison.Ordinal)
        .Replace("mvp * vec4(vertexPosition, 1.0)", "mvp * instanceTransform * vec4(vertexPosition, 1.0)", StringComparison.Ordinal)
        .Replace("matModel", "instanceTransform", StringComparison.Ordinal);

    public static double Run(double seconds, Way way)
    {
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "raylib boxes");
        Raylib.SetTargetFPS(0);
        bool instanced = way == Way.Instanced;
        bool floor = way == Way.UnlitFloor;
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        // The floor keeps the default material's own shader.
        Shader shader = floor ? material.Shader : Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Shaders.LitVertex, Shaders.LitFragment);
        if (!floor)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        }
        // The scene's sun (turned 50, -30, 0) with a light's default colours, fog and sky.
        LightingSettings l = LightingSettings.Default with { Direction = Vector3.Transform(new Vector3(0, 0, 1), Rotations.Euler(50, -30, 0)) };
        Vector3 eye = new(0, 55, -95);
        if (!floor)
        {
            Set(shader, "lightDir", Vector3.Normalize(l.Direction));
            Set(shader, "lightColor", V3(l.LightColor));
            Set(shader, "ambient", V3(l.Ambient));
            Set(shader, "fogColor", V3(l.FogColor));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), Shaders.FogRange(l.FogStart, l.FogEnd, true), ShaderUniformDataType.Vec2);
            Set(shader, "viewPos", eye);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        }
        material.Shader = shader;
        List<Raylib_cs.Mesh> meshes = instanced ? [] : Boxes();
        Raylib_cs.Mesh cube = instanced ? Upload(MeshBuilder.Box(Vector3.One)) : default;
        Matrix4x4[][] shades = instanced ? Shades() : [];

        // The game's camera maths: left-handed view of pos (0, 55, -95) turned 30 degrees down, 60 degree field.
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Rotations.Euler(30, 0, 0)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        Matrix4x4 proj = Projection(60f, 1280f / 720f, 0.3f, 1000f);

        double fps = FrameTimer.Fps(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Rl(l.SkyHorizon));
            if (way == Way.MergedSky)
                Raylib.DrawRectangleGradientV(0, 0, 1280, (int)(720 * 0.6f), Rl(l.SkyTop), Rl(l.SkyHorizon));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            // Solid boxes: raylib's best leaves blending off, as the game does.
            Rlgl.DisableColorBlend();
            if (instanced)
            {
                for (int k = 0; k < shades.Length; k++)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(Shade(k));
                    Raylib.DrawMeshInstanced(cube, material, shades[k], shades[k].Length);
                }
            }
            else
            {
                foreach (Raylib_cs.Mesh m in meshes)
                    Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            }
            Rlgl.EnableColorBlend();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        foreach (Raylib_cs.Mesh m in meshes)
            Raylib.UnloadMesh(m);
        if (instanced)
            Raylib.UnloadMesh(cube);
        if (!floor)
            Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return fps;
    }

    private static EColor Shade(int k) => EColor.Lerp(new EColor(0.8f, 0.3f, 0.2f), new EColor(0.2f, 0.5f, 0.8f), k / 7f);

    /// <summary>The grid's box positions sorted by shade, as raylib's column-major matrices.</summary>
    private static Matrix4x4[][] Shades()
    {
        Vector3 origin = -new Vector3(79 * 1.6f, 0, 49 * 1.6f) * 0.5f;
        var lists = new List<Matrix4x4>[8];
        for (int k = 0; k < 8; k++)
            lists[k] = [];
        for (int i = 0; i < 4000; i++)
        {
            Vector3 at = origin + new Vector3(i % 80 * 1.6f, 0.5f, i / 80 * 1.6f);
            lists[i % 8].Add(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
        }
        return [.. lists.Select(x => x.ToArray())];
    }

    /// <summary>The scene's BoxGrid (80 x 50 unit boxes 1.6 m apart, eight shades) merged within the 16-bit index limit.</summary>
    private static List<Raylib_cs.Mesh> Boxes()
    {
        Furrow.Engine.Mesh box = MeshBuilder.Box(Vector3.One);
        var result = new List<Raylib_cs.Mesh>();
        var b = new MeshBuilder();
        Vector3 origin = -new Vector3(79 * 1.6f, 0, 49 * 1.6f) * 0.5f;
        for (int i = 0; i < 4000; i++)
        {
            if (b.VertexCount + box.VertexCount > Furrow.Engine.Mesh.MaxVerticesPerIndexedMesh)
            {
                result.Add(Upload(b.ToMesh("boxes")));
                b.Clear();
            }
            Vector3 at = origin + new Vector3(i % 80 * 1.6f, 0.5f, i / 80 * 1.6f);
            EColor c = Shade(i % 8);
            b.Add(box, Matrix4x4.CreateTranslation(at), c);
        }
        result.Add(Upload(b.ToMesh("boxes")));
        return result;
    }

    private static Raylib_cs.Mesh Upload(Furrow.Engine.Mesh m)
    {
        var r = new Raylib_cs.Mesh(m.VertexCount, m.Triangles.Length / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        r.AllocColors();
        r.AllocIndices();
        m.Vertices.CopyTo(r.VerticesAs<Vector3>());
        m.Normals.CopyTo(r.NormalsAs<Vector3>());
        m.Uv.CopyTo(r.TexCoordsAs<Vector2>());
        Span<RColor> col = r.ColorsAs<RColor>();
        for (int i = 0; i < m.VertexCount; i++)
            col[i] = Rl(m.Colors[i]);
        Span<ushort> idx = r.IndicesAs<ushort>();
        for (int i = 0; i < m.Triangles.Length; i++)
            idx[i] = (ushort)m.Triangles[i];
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    private static Matrix4x4 Projection(float fov, float aspect, float n, float f)
    {
        float sy = 1f / MathF.Tan(fov * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = sy / aspect;
        m.M22 = sy;
        m.M33 = (f + n) / (f - n);
        m.M34 = 1f;
        m.M43 = -2f * f * n / (f - n);
        return m;
    }

    private static void Set(Shader s, string name, Vector3 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static Vector3 V3(EColor c) => new(c.R, c.G, c.B);

    private static RColor Rl(EColor c) => new((byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)255);
}
