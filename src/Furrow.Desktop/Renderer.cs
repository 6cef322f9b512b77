using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using static Furrow.Desktop.RlConvert;
using EColor = Furrow.Engine.Color;
using RMesh = Raylib_cs.Mesh;
using EMesh = Furrow.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Furrow.Desktop;

/// <summary>
/// Turns the engine's draw list into pixels: static chunks and moving objects through our
/// lit shader, per camera (extra cameras into their textures) with the lines and particles of its layers,
/// then the UI on top.
/// Main thread only; create after the window opens.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = [];
    private readonly Dictionary<int, GpuMesh> _chunks = [];
    private readonly Dictionary<TextureKind, Texture2D> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    private readonly HashSet<int> _liveChunks = [];
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _locTex, _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locViewPos, _locFlags;
    private RenderTexture2D _capture;
    private Vector4 _lastTex;
    private Vector2 _lastFlags;
    private bool _uniformsSet;

    public Renderer(UiPainter ui)
    {
        Ui = ui;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locTex = Raylib.GetShaderLocation(_shader, "texTransform");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFlags = Raylib.GetShaderLocation(_shader, "flags");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public UiPainter Ui { get; }

    /// <summary>Share of the window (0.5..1) the 3-D view is drawn at before it is stretched to fit; the UI is always drawn at full size.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Frames-per-second readout at the foot of the window, between the steering and the pedals.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Meshes drawn by the last <see cref="Draw"/> (chunks and objects, every camera).</summary>
    public int MeshDraws { get; private set; }

    private RenderTexture2D _scene;
    private bool _sceneReady;
    private float _viewScale = 1f;

    /// <summary>Draws one frame. With <paramref name="capture"/> the frame also lands in a texture, read back as an image.</summary>
    public Image? Draw(RenderFrame frame, bool capture)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        MeshDraws = 0;
        _uniformsSet = false;
        SyncChunks();
        // Off-screen cameras first, so the UI and screen cameras can show their textures.
        foreach (CameraView v in frame.Views)
        {
            if (v.Target is { } t)
            {
                RenderTexture2D rt = Target(t);
                Raylib.BeginTextureMode(rt);
                DrawView(v, frame);
                Raylib.EndTextureMode();
            }
        }
        DrawScaledScene(frame, w, h);
        if (capture)
        {
            if (_capture.Id == 0 || _capture.Texture.Width != w || _capture.Texture.Height != h)
            {
                if (_capture.Id != 0)
                    Raylib.UnloadRenderTexture(_capture);
                _capture = Raylib.LoadRenderTexture(w, h);
            }
            Raylib.BeginTextureMode(_capture);
            DrawScreen(frame, w, h);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (capture)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTextureRec(_capture.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        }
        else
        {
            DrawScreen(frame, w, h);
        }
        RaylibCapture.HoldF12();
        Raylib.EndDrawing();
        if (!capture)
            return null;
        Image img = Raylib.LoadImageFromTexture(_capture.Texture);
        Raylib.ImageFlipVertical(&img);
        return img;
    }

    /// <summary>
    /// Below full scale the screen's cameras draw into a smaller texture first (texture modes do not
    /// nest, so this comes before the capture pass); <see cref="DrawScreen"/> then stretches it.
    /// </summary>
    private void DrawScaledScene(RenderFrame frame, int w, int h)
    {
        _sceneReady = false;
        float scale = Math.Clamp(float.IsFinite(RenderScale) ? RenderScale : 1f, 0.5f, 1f);
        if (scale >= 0.999f)
            return;
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        if (_scene.Id == 0 || _scene.Texture.Width != sw || _scene.Texture.Height != sh)
        {
            if (_scene.Id != 0)
                Raylib.UnloadRenderTexture(_scene);
            _scene = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scene);
        _viewScale = (float)sh / h;
        bool any = DrawScreenViews(frame);
        _viewScale = 1f;
        if (!any)
            Raylib.ClearBackground(Rl(frame.Lighting.SkyHorizon));
        Raylib.EndTextureMode();
        _sceneReady = true;
    }

    private bool DrawScreenViews(RenderFrame frame)
    {
        bool any = false;
        foreach (CameraView v in frame.Views)
        {
            if (v.Target is null)
            {
                DrawView(v, frame);
                any = true;
            }
        }
        return any;
    }

    private void DrawScreen(RenderFrame frame, int w, int h)
    {
        if (_sceneReady)
        {
            var src = new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height);
            Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else if (!DrawScreenViews(frame))
        {
            Raylib.ClearBackground(Rl(frame.Lighting.SkyHorizon));
        }
        Ui.Draw(frame.Ui, w, h, _targets);
        if (ShowFps)
            Raylib.DrawFPS((w / 2) - 40, h - 28);
    }

    private void DrawView(CameraView v, RenderFrame frame)
    {
        LightingSettings l = frame.Lighting;
        switch (v.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Rl(v.Background));
                break;
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(Rl(l.SkyHorizon));
                Raylib.DrawRectangleGradientV(0, 0, (int)MathF.Ceiling(v.Width * _viewScale), (int)(v.Height * 0.6f * _viewScale), Rl(l.SkyTop), Rl(l.SkyHorizon));
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Rl(v.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Rl(v.View));
        Rlgl.EnableDepthTest();
        if (v.ClearFlags == CameraClearFlags.DepthOnly)
            Rlgl.ClearScreenBuffers();

        Vector3 dir = Vector3.Normalize(l.Direction);
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, V3(l.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, V3(l.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, V3(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector3(l.FogStart, l.FogEnd, l.Fog && v.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, v.Position, ShaderUniformDataType.Vec3);

        foreach (StaticChunk c in v.Chunks)
        {
            if (_chunks.TryGetValue(c.Id, out GpuMesh? g))
                DrawMesh(g.Mesh, c.Material, EColor.White, Matrix4x4.Identity);
        }
        foreach (DrawItem item in v.Items)
            DrawMesh(Upload(item.Mesh), item.Material, item.Material.Color, item.World);

        foreach (LineDraw line in v.Lines)
        {
            Raylib_cs.Color c = Rl(line.Color);
            float r = MathF.Max(0.005f, line.Width * 0.5f);
            ReadOnlySpan<Vector3> pts = line.Points.Span;
            if (line.Flat)
            {
                FlatLine(pts, r, c);
                continue;
            }
            for (int i = 0; i + 1 < pts.Length; i++)
                Raylib.DrawCylinderEx(pts[i], pts[i + 1], r, r, 4, c);
        }
        if (v.Particles.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ParticleDraw p in v.Particles)
                Raylib.DrawCube(p.Position, p.Size, p.Size, p.Size, Rl(p.Color));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    /// <summary>A ribbon lying face up: one quad per segment, with a disc at each joint so corners stay closed.</summary>
    private static void FlatLine(ReadOnlySpan<Vector3> pts, float r, Raylib_cs.Color c)
    {
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vector3 a = pts[i], b = pts[i + 1];
            Vector3 d = b - a;
            d.Y = 0f;
            if (d.LengthSquared() < 1e-8f)
                continue;
            d = Vector3.Normalize(d);
            Vector3 side = new Vector3(-d.Z, 0f, d.X) * r;
            Raylib.DrawTriangle3D(a - side, a + side, b + side, c);
            Raylib.DrawTriangle3D(a - side, b + side, b - side, c);
            if (i > 0)
                Joint(a, r, c);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Joint(Vector3 p, float r, Raylib_cs.Color c)
    {
        const int segments = 10;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            Raylib.DrawTriangle3D(p, p + new Vector3(MathF.Cos(a0) * r, 0f, MathF.Sin(a0) * r), p + new Vector3(MathF.Cos(a1) * r, 0f, MathF.Sin(a1) * r), c);
        }
    }

    private void DrawMesh(RMesh mesh, Engine.Material m, EColor color, Matrix4x4 world)
    {
        Vector2 scale = m.TextureScale, offset = m.MainTextureOffset;
        bool textured = m.Texture != TextureKind.None;
        // Most draws share tiling and flags with the one before: only changes go to the driver.
        var tex = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        if (!_uniformsSet || tex != _lastTex)
        {
            Raylib.SetShaderValue(_shader, _locTex, tex, ShaderUniformDataType.Vec4);
            _lastTex = tex;
        }
        var flags = new Vector2(textured ? 1f : 0f, m.Unlit ? 1f : 0f);
        if (!_uniformsSet || flags != _lastFlags)
        {
            Raylib.SetShaderValue(_shader, _locFlags, flags, ShaderUniformDataType.Vec2);
            _lastFlags = flags;
        }
        _uniformsSet = true;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? Texture(m.Texture) : default;
        if (!textured)
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = Rlgl.GetTextureIdDefault();
        Raylib.DrawMesh(mesh, _material, Rl(world));
        MeshDraws++;
    }

    private Texture2D Texture(TextureKind kind)
    {
        if (_textures.TryGetValue(kind, out Texture2D t))
            return t;
        byte[] px = ProceduralTexture.Pixels(kind);
        Image img = Raylib.GenImageColor(ProceduralTexture.Size, ProceduralTexture.Size, Raylib_cs.Color.White);
        fixed (byte* src = px)
            Buffer.MemoryCopy(src, img.Data, px.Length, px.Length);
        t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(&t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[kind] = t;
        return t;
    }

    private RenderTexture2D Target(RenderTexture t)
    {
        if (!_targets.TryGetValue(t.Id, out RenderTexture2D rt))
        {
            rt = Raylib.LoadRenderTexture(t.Width, t.Height);
            _targets[t.Id] = rt;
        }
        return rt;
    }

    /// <summary>Uploads rebuilt chunks and frees the ones that are gone.</summary>
    private void SyncChunks()
    {
        _liveChunks.Clear();
        // An index loop: enumerating the read-only list would box its enumerator every frame.
        IReadOnlyList<StaticChunk> chunks = StaticBatcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticChunk c = chunks[i];
            _liveChunks.Add(c.Id);
            if (c.Mesh is null)
                continue;
            if (_chunks.TryGetValue(c.Id, out GpuMesh? g))
            {
                if (g.Version == c.Version)
                    continue;
                Raylib.UnloadMesh(g.Mesh);
            }
            _chunks[c.Id] = new GpuMesh(Build(c.Mesh), c.Version);
        }
        if (_chunks.Count != _liveChunks.Count)
        {
            foreach (int id in _chunks.Keys.ToArray())
            {
                if (!_liveChunks.Contains(id))
                {
                    Raylib.UnloadMesh(_chunks[id].Mesh);
                    _chunks.Remove(id);
                }
            }
        }
    }

    private RMesh Upload(EMesh m)
    {
        if (_meshes.TryGetValue(m.Id, out GpuMesh? g))
        {
            if (g.Version == m.Version)
                return g.Mesh;
            Raylib.UnloadMesh(g.Mesh);
        }
        RMesh r = Build(m);
        _meshes[m.Id] = new GpuMesh(r, m.Version);
        return r;
    }

    /// <summary>Meshes over the 16-bit index limit are drawn unindexed.</summary>
    private static RMesh Build(EMesh m)
    {
        bool indexed = m.VertexCount <= EMesh.MaxVerticesPerIndexedMesh;
        int[] tri = m.Triangles;
        int n = indexed ? m.VertexCount : tri.Length;
        var r = new RMesh(n, tri.Length / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        r.AllocColors();
        Span<Vector3> v = r.VerticesAs<Vector3>();
        Span<Vector3> nn = r.NormalsAs<Vector3>();
        Span<Vector2> uv = r.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> col = r.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : tri[i];
            v[i] = m.Vertices[s];
            nn[i] = m.Normals[s];
            uv[i] = m.Uv[s];
            col[i] = Rl(m.Colors[s]);
        }
        if (indexed)
        {
            r.AllocIndices();
            Span<ushort> idx = r.IndicesAs<ushort>();
            for (int i = 0; i < tri.Length; i++)
                idx[i] = (ushort)tri[i];
        }
        Raylib.UploadMesh(ref r, false);
        // The GPU has the vertices now and nothing reads them back: only the indices stay, as DrawMesh
        // picks indexed drawing by whether it has them (36 of a vertex's 38 bytes freed).
        Raylib.MemFree(r.Vertices);
        Raylib.MemFree(r.Normals);
        Raylib.MemFree(r.TexCoords);
        Raylib.MemFree(r.Colors);
        r.Vertices = null;
        r.Normals = null;
        r.TexCoords = null;
        r.Colors = null;
        return r;
    }

    public void Dispose()
    {
        foreach (GpuMesh g in _meshes.Values)
            Raylib.UnloadMesh(g.Mesh);
        foreach (GpuMesh g in _chunks.Values)
            Raylib.UnloadMesh(g.Mesh);
        foreach (Texture2D t in _textures.Values)
            Raylib.UnloadTexture(t);
        foreach (RenderTexture2D t in _targets.Values)
            Raylib.UnloadRenderTexture(t);
        if (_capture.Id != 0)
            Raylib.UnloadRenderTexture(_capture);
        if (_scene.Id != 0)
            Raylib.UnloadRenderTexture(_scene);
        _meshes.Clear();
        _chunks.Clear();
        Raylib.UnloadShader(_shader);
    }
}
