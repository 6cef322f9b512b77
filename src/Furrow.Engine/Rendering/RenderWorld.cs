using System.Numerics;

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
        StaticBatcher.Reset();
    }

    internal static void Add(MeshRenderer r) => StaticBatcher.Add(r);

    internal static void Remove(MeshRenderer r) => StaticBatcher.Remove(r);

    /// <summary>Collects this frame's draw list. The returned frame is reused by the next call.</summary>
    private static readonly List<Camera> s_cams = [];
    private static readonly List<CameraView> s_views = [];

    public static RenderFrame BuildFrame()
    {
        RenderFrame f = s_frame;
        f.Clear();
        StaticBatcher.Update();
        f.Lighting = Lights.Count > 0 ? LightingSettings.From(Lights[^1]) : LightingSettings.Default;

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
            Frustum(view.View * view.Projection);
            foreach (StaticChunk c in StaticBatcher.Chunks)
            {
                if (c.Mesh is { } m && Visible(m.BoundsMin, m.BoundsMax, Matrix4x4.Identity))
                    view.Chunks.Add(c);
            }
            foreach (MeshRenderer r in StaticBatcher.DynamicRenderers)
            {
                Mesh mesh = r.Mesh;
                Matrix4x4 w = r.Transform.WorldMatrix;
                if (Visible(mesh.BoundsMin, mesh.BoundsMax, w))
                    view.Items.Add(new DrawItem(mesh, r.SharedMaterial, w));
            }
            f.Views.Add(view);
        }
        foreach (LineRenderer l in Lines)
        {
            if (l.Positions.Count >= 2)
            {
                Vector3[] pts = [.. l.WorldPoints()];
                if (l.Loop)
                    pts = [.. pts, pts[0]];
                f.Lines.Add(new LineDraw(pts, l.Width, l.Color));
            }
        }
        foreach (ParticleSystem ps in Particles)
        {
            foreach (Particle p in ps.Particles)
                f.Particles.Add(new ParticleDraw(ps.WorldPositionOf(p), p.Size, ps.ColorOf(p)));
        }
        UiSystem.Build(f.Ui);
        return f;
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
