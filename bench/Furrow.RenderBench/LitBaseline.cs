using System.Diagnostics;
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
    public static double Run(double seconds, bool sky)
    {
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "lit merged boxes");
        Raylib.SetTargetFPS(0);
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        // The scene's sun (turned 50, -30, 0) with a light's default colours, fog and sky.
        LightingSettings l = LightingSettings.Default with { Direction = Vector3.Transform(new Vector3(0, 0, 1), Rotations.Euler(50, -30, 0)) };
        Set(shader, "lightDir", Vector3.Normalize(l.Direction));
        Set(shader, "lightColor", V3(l.LightColor));
        Set(shader, "ambient", V3(l.Ambient));
        Set(shader, "fogColor", V3(l.FogColor));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), Shaders.FogRange(l.FogStart, l.FogEnd, true), ShaderUniformDataType.Vec2);
        Vector3 eye = new(0, 55, -95);
        Set(shader, "viewPos", eye);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        List<Raylib_cs.Mesh> meshes = Boxes();

        // The game's camera maths: left-handed view of pos (0, 55, -95) turned 30 degrees down, 60 degree field.
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Rotations.Euler(30, 0, 0)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        Matrix4x4 proj = Projection(60f, 1280f / 720f, 0.3f, 1000f);

        var clock = Stopwatch.StartNew();
        int frames = 0;
        double start = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds + 1)
        {
            if (start == 0 && clock.Elapsed.TotalSeconds > 1)
            {
                start = clock.Elapsed.TotalSeconds;
                frames = 0;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Rl(l.SkyHorizon));
            if (sky)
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
            foreach (Raylib_cs.Mesh m in meshes)
                Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            frames++;
        }
        double fps = frames / (clock.Elapsed.TotalSeconds - start);
        foreach (Raylib_cs.Mesh m in meshes)
            Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return fps;
    }

    /// <summary>The scene's BoxGrid (80 x 50 unit boxes 1.6 m apart, eight shades) merged within the 16-bit index limit.</summary>
    private static List<Raylib_cs.Mesh> Boxes()
    {
        EColor a = new(0.8f, 0.3f, 0.2f), bColor = new(0.2f, 0.5f, 0.8f);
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
            EColor c = EColor.Lerp(a, bColor, (float)(i % 8) / 7);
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
