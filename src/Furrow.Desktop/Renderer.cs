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
    // [lit, textured]: lit untextured, lit textured, unlit untextured, unlit textured.
    private readonly SceneProgram[] _programs;
    private const int LitPrograms = 2;
    private RMaterial _material;
    private RenderTexture2D _capture;

    public Renderer(UiPainter ui)
    {
        Ui = ui;
        _programs =
        [
            new SceneProgram(Shaders.LitVertex, Shaders.LitFragment),
            new SceneProgram(Shaders.LitVertex, Shaders.LitTexturedFragment),
            new SceneProgram(Shaders.UnlitVertex, Shaders.UnlitFragment),
            new SceneProgram(Shaders.UnlitVertex, Shaders.UnlitTexturedFragment),
        ];
        _material = Raylib.LoadMaterialDefault();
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
        Vector2 fog = Shaders.FogRange(l.FogStart, l.FogEnd, l.Fog && v.Fog);
        for (int i = 0; i < LitPrograms; i++)
            _programs[i].SetView(dir, V3(l.LightColor), V3(l.Ambient), V3(l.FogColor), fog, v.Position);

        // Solid things before the ground they stand on, so the depth test spares the ground's hidden
        // pixels; the sky then fills only what nothing covers; see-through things last, over both.
        // Each flush hands what is drawn so far to the software rasteriser's threads, which then fill
        // it while this thread goes on with the next part (they would otherwise wait for the swap).
        _seeThrough.Clear();
        DrawSolidItems(v);
        int items = _seeThrough.Count;
        GlFlush.Kick();
        DrawSolidChunks(v);
        GlFlush.Kick();
        if (v.ClearFlags == CameraClearFlags.Skybox)
            DrawSky(l);
        // See-through chunks, then see-through objects.
        for (int i = items; i < _seeThrough.Count; i++)
            DrawSeeThrough(_seeThrough[i]);
        for (int i = 0; i < items; i++)
            DrawSeeThrough(_seeThrough[i]);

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

    /// <summary>A see-through draw held back until the solid scene and the sky are down.</summary>
    private readonly record struct SeeThrough(GpuMesh Mesh, Engine.Material Material, EColor Color, Matrix4x4 World);

    // Reused every view: the see-through objects, then the see-through chunks, as they were met.
    private readonly List<SeeThrough> _seeThrough = new(64);

    private void DrawSeeThrough(in SeeThrough t) => DrawMesh(t.Mesh, t.Material, t.Color, t.World, blend: true);

    private void DrawSolidChunks(CameraView v)
    {
        foreach (StaticChunk c in v.Chunks)
        {
            if (!_chunks.TryGetValue(c.Id, out GpuMesh? g))
                continue;
            if (g.Translucent)
                _seeThrough.Add(new SeeThrough(g, c.Material, EColor.White, Matrix4x4.Identity));
            else
                DrawMesh(g, c.Material, EColor.White, Matrix4x4.Identity, blend: false);
        }
    }

    private void DrawSolidItems(CameraView v)
    {
        foreach (DrawItem item in v.Items)
        {
            GpuMesh g = Upload(item.Mesh);
            EColor color = item.Material.Color;
            if (g.Translucent || color.A < 0.999f)
                _seeThrough.Add(new SeeThrough(g, item.Material, color, item.World));
            else
                DrawMesh(g, item.Material, color, item.World, blend: false);
        }
    }

    // Clip-space depth of the far plane: with the depth test's less-or-equal only untouched pixels pass.
    private const float SkyZ = 1f;

    /// <summary>
    /// The sky's gradient after the solid scene, at the far end of the depth range: only the pixels
    /// nothing covers are shaded, without blending.
    /// </summary>
    private void DrawSky(LightingSettings l)
    {
        Rlgl.DrawRenderBatchActive();
        // Clip space straight through: identity matrices for the batch.
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_programs[2].Shader);
        Raylib_cs.Color top = Rl(l.SkyTop), horizon = Rl(l.SkyHorizon);
        // The gradient's foot at 60% of the height, as a clip-space y.
        const float foot = 1f - (2f * 0.6f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, SkyZ);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, foot, SkyZ);
        Rlgl.Vertex3f(1f, foot, SkyZ);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, SkyZ);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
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

    /// <summary>Blending reads back every pixel it writes: only see-through draws pay for it.</summary>
    private void DrawMesh(GpuMesh mesh, Engine.Material m, EColor color, Matrix4x4 world, bool blend)
    {
        bool textured = m.Texture != TextureKind.None;
        SceneProgram p = _programs[(m.Unlit ? 2 : 0) + (textured ? 1 : 0)];
        Vector2 scale = m.TextureScale, offset = m.MainTextureOffset;
        if (textured)
            p.SetTiling(new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        _material.Shader = p.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? Texture(m.Texture) : default;
        if (!textured)
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = Rlgl.GetTextureIdDefault();
        if (!blend)
            Rlgl.DisableColorBlend();
        Raylib.DrawMesh(mesh.Mesh, _material, Rl(world));
        if (!blend)
            Rlgl.EnableColorBlend();
        MeshDraws++;
    }

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801;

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
        // One mip level per pixel, filtered within it: looks the same on these small tiled textures
        // as blending two levels, and the software rasteriser fetches half the texels.
        Rlgl.TextureParameters(t.Id, GlTextureMinFilter, (int)TextureFilters.LinearMipNearest);
        Rlgl.TextureParameters(t.Id, GlTextureMagFilter, (int)TextureFilters.Linear);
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
            // An empty chunk is not drawn: it waits with its arrays for its members to come back on.
            if (c.Mesh is null || c.IsEmpty)
                continue;
            if (_chunks.TryGetValue(c.Id, out GpuMesh? g))
            {
                if (g.Version == c.Version)
                    continue;
                Raylib.UnloadMesh(g.Mesh);
            }
            _chunks[c.Id] = new GpuMesh(Build(c.Mesh), c.Version, Translucent(c.Mesh));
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

    private GpuMesh Upload(EMesh m)
    {
        if (_meshes.TryGetValue(m.Id, out GpuMesh? g))
        {
            if (g.Version == m.Version)
                return g;
            Raylib.UnloadMesh(g.Mesh);
        }
        g = new GpuMesh(Build(m), m.Version, Translucent(m));
        _meshes[m.Id] = g;
        return g;
    }

    private static bool Translucent(EMesh m)
    {
        foreach (EColor c in m.Colors)
        {
            if (c.A < 0.999f)
                return true;
        }
        return false;
    }

    /// <summary>Indices up to the last triangle that is not the all-zero filler.</summary>
    internal static int UsedIndices(int[] tri) => MeshBuilder.UsedIndices(tri);

    /// <summary>Vertices the used triangles reach (all of them for a mesh without triangles).</summary>
    internal static int UsedVertices(int[] tri, int used, int vertexCount)
    {
        if (used == 0)
            return vertexCount;
        int max = 0;
        for (int i = 0; i < used; i++)
            max = Math.Max(max, tri[i]);
        return Math.Min(vertexCount, max + 1);
    }

    /// <summary>Meshes over the 16-bit index limit are drawn unindexed.</summary>
    private static RMesh Build(EMesh m)
    {
        bool indexed = m.VertexCount <= EMesh.MaxVerticesPerIndexedMesh;
        int[] tri = m.Triangles;
        // A merged chunk keeps room to grow: zeroed triangles past its own and copies of its first vertex.
        // The driver would set up every empty triangle each frame, so only what is used goes up.
        int used = UsedIndices(tri);
        int n = indexed ? UsedVertices(tri, used, m.VertexCount) : used;
        var r = new RMesh(n, used / 3);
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
            for (int i = 0; i < used; i++)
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
        foreach (SceneProgram p in _programs)
            p.Dispose();
    }
}
