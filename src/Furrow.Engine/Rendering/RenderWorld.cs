using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>
/// The enabled renderers, cameras and lights, and the per-frame draw list made from them.
/// The engine never draws; a backend calls <see cref="BuildFrame"/> after each frame.
/// </summary>
public static class RenderWorld
{
    private static readonly RenderFrame s_frame = new();
    private static readonly Plane[] s_planes = new Plane[6];

    static RenderWorld()
    {
        EngineState.Reset += Reset;
    }

    internal static readonly List<Camera> Cameras = [];
    internal static readonly List<Light> Lights = [];
    internal static readonly List<LineRenderer> Lines = [];
    internal static readonly List<ParticleSystem> Particles = [];

    /// <summary>The camera tagged "MainCamera", else the first enabled one drawing to the screen.</summary>
    public static Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in Cameras)
            {
                if (c.CompareTag("MainCamera"))
                    return c;
                if (first is null && c.TargetTexture is null)
                    first = c;
            }
            return first;
        }
    }

    private static void Reset()
    {
        Cameras.Clear();
        Lights.Clear();
        Lines.Clear();
        Particles.Clear();
        s_frame.Clear();
        s_lines.Clear();
        s_particles.Clear();
        s_particleRuns.Clear();
        StaticBatcher.Reset();
    }

    internal static void Add(MeshRenderer r) => StaticBatcher.Add(r);

    internal static void Remove(MeshRenderer r) => StaticBatcher.Remove(r);

    private static readonly List<Camera> s_cams = [];
    private static readonly List<CameraView> s_views = [];
    // The frame's lines and particles, made once and handed to every view whose mask holds their layer.
    private static Vector3[] s_linePoints = new Vector3[64];
    private static readonly List<(LineDraw Draw, int Layer)> s_lines = [];
    private static readonly List<ParticleDraw> s_particles = [];
    private static readonly List<(int Start, int Count, int Layer)> s_particleRuns = [];

    /// <summary>Collects this frame's draw list. The returned frame is reused by the next call.</summary>
    public static RenderFrame BuildFrame()
    {
        RenderFrame f = s_frame;
        f.Clear();
        StaticBatcher.Update();
        f.Lighting = Lights.Count > 0 ? LightingSettings.From(Lights[^1]) : LightingSettings.Default;
        CollectLines();
        CollectParticles();

        s_cams.Clear();
        s_cams.AddRange(Cameras);
        // Stable: equal depths keep their enable order (insertion sort; there are only a few cameras).
        for (int i = 1; i < s_cams.Count; i++)
        {
            Camera c = s_cams[i];
            int j = i - 1;
            while (j >= 0 && s_cams[j].Depth > c.Depth)
            {
                s_cams[j + 1] = s_cams[j];
                j--;
            }
            s_cams[j + 1] = c;
        }
        for (int ci = 0; ci < s_cams.Count; ci++)
        {
            Camera cam = s_cams[ci];
            RenderTexture? t = cam.TargetTexture;
            int width = t?.Width ?? Screen.Width, height = t?.Height ?? Screen.Height;
            if (ci >= s_views.Count)
                s_views.Add(new CameraView(cam, width, height));
            CameraView view = s_views[ci];
            view.Reset(cam, width, height);
            Fill(view);
            f.Views.Add(view);
        }
        UiSystem.Build(f.Ui);
        return f;
    }

    private static void Fill(CameraView view)
    {
        int mask = view.CullingMask;
        Frustum(view.View * view.Projection);
        // Index loops: the batcher's lists are exposed read-only, and enumerating those boxes.
        IReadOnlyList<StaticChunk> chunks = StaticBatcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticChunk c = chunks[i];
            if (Layers.InMask(mask, c.Layer) && c.Mesh is { } m && Visible(m.BoundsMin, m.BoundsMax, Matrix4x4.Identity))
                view.Chunks.Add(c);
        }
        IReadOnlyList<MeshRenderer> dynamic = StaticBatcher.DynamicRenderers;
        for (int i = 0; i < dynamic.Count; i++)
        {
            MeshRenderer r = dynamic[i];
            if (!Layers.InMask(mask, r.GameObject.Layer))
                continue;
            Mesh mesh = r.Mesh;
            Matrix4x4 w = r.Transform.WorldMatrix;
            if (Visible(mesh.BoundsMin, mesh.BoundsMax, w))
                view.Items.Add(new DrawItem(mesh, r.SharedMaterial, w));
        }
        foreach ((LineDraw draw, int layer) in s_lines)
        {
            if (Layers.InMask(mask, layer))
                view.Lines.Add(draw);
        }
        ReadOnlySpan<ParticleDraw> particles = CollectionsMarshal.AsSpan(s_particles);
        foreach ((int start, int count, int layer) in s_particleRuns)
        {
            if (Layers.InMask(mask, layer))
                view.Particles.AddRange(particles.Slice(start, count));
        }
    }

    private static void CollectLines()
    {
        s_lines.Clear();
        int used = 0;
        foreach (LineRenderer l in Lines)
        {
            List<Vector3> pos = l.Positions;
            if (pos.Count < 2)
                continue;
            int n = pos.Count + (l.Loop ? 1 : 0);
            if (used + n > s_linePoints.Length)
            {
                // Lines already made keep pointing at the old array, which still holds their points.
                var grown = new Vector3[Math.Max(s_linePoints.Length * 2, used + n)];
                Array.Copy(s_linePoints, grown, used);
                s_linePoints = grown;
            }
            for (int i = 0; i < pos.Count; i++)
                s_linePoints[used + i] = l.UseWorldSpace ? pos[i] : l.Transform.TransformPoint(pos[i]);
            if (l.Loop)
                s_linePoints[used + n - 1] = s_linePoints[used];
            s_lines.Add((new LineDraw(new ReadOnlyMemory<Vector3>(s_linePoints, used, n), l.Width, l.Color), l.GameObject.Layer));
            used += n;
        }
    }

    private static void CollectParticles()
    {
        s_particles.Clear();
        s_particleRuns.Clear();
        foreach (ParticleSystem ps in Particles)
        {
            int start = s_particles.Count;
            IReadOnlyList<Particle> live = ps.Particles;
            for (int i = 0; i < live.Count; i++)
            {
                Particle p = live[i];
                s_particles.Add(new ParticleDraw(ps.WorldPositionOf(p), p.Size, ps.ColorOf(p)));
            }
            if (s_particles.Count > start)
                s_particleRuns.Add((start, s_particles.Count - start, ps.GameObject.Layer));
        }
    }

    private static void Frustum(Matrix4x4 m)
    {
        // Row-vector clip = p * M: planes from the matrix columns (Gribb and Hartmann).
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        s_planes[0] = P(c4 + c1);
        s_planes[1] = P(c4 - c1);
        s_planes[2] = P(c4 + c2);
        s_planes[3] = P(c4 - c2);
        s_planes[4] = P(c4 + c3);
        s_planes[5] = P(c4 - c3);
        static Plane P(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    }

    private static bool Visible(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        Vector3 c = Vector3.Transform((min + max) * 0.5f, world);
        Vector3 e = (max - min) * 0.5f;
        // Extent of the moved box along each world axis.
        Vector3 ex = new(
            (MathF.Abs(world.M11) * e.X) + (MathF.Abs(world.M21) * e.Y) + (MathF.Abs(world.M31) * e.Z),
            (MathF.Abs(world.M12) * e.X) + (MathF.Abs(world.M22) * e.Y) + (MathF.Abs(world.M32) * e.Z),
            (MathF.Abs(world.M13) * e.X) + (MathF.Abs(world.M23) * e.Y) + (MathF.Abs(world.M33) * e.Z));
        foreach (Plane p in s_planes)
        {
            float d = Vector3.Dot(p.Normal, c) + p.D;
            float r = Vector3.Dot(Vector3.Abs(p.Normal), ex);
            if (d + r < 0)
                return false;
        }
        return true;
    }
}
