using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>
/// The enabled renderers, cameras and lights, and the per-frame draw list made from them.
/// The engine never draws; a backend calls <see cref="BuildFrame"/> after each frame.
/// </summary>
public static class RenderWorld
{
    private static readonly CurrentSlot<State> s_state = new();

    private static State S => s_state.Value;

    internal static void Use(State? state) => s_state.Use(state);

    /// <summary>One engine's share of this service.</summary>
    internal sealed class State
    {
        public RenderFrame Frame = new();
        public Plane[] Planes = new Plane[6];
        public List<Camera> Cameras = [];
        public List<Light> Lights = [];
        public List<LineRenderer> Lines = [];
        public List<ParticleSystem> Particles = [];
        public List<Camera> Cams = [];
        // Made with the engine: a camera that comes on in play (a vehicle's, a cutscene's) finds its view ready.
        public List<CameraView> Views = [new(), new(), new(), new()];
        public Vector3[] LinePoints = new Vector3[64];
        public List<(LineDraw Draw, int Layer)> LineDraws = [];
        public List<ParticleDraw> ParticleDraws = [];
        public List<(int Start, int Count, int Layer)> ParticleRuns = [];
    }

    internal static List<Camera> Cameras => S.Cameras;

    internal static List<Light> Lights => S.Lights;

    internal static List<LineRenderer> Lines => S.Lines;

    internal static List<ParticleSystem> Particles => S.Particles;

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

    internal static void Add(MeshRenderer r) => StaticBatcher.Add(r);

    internal static void Remove(MeshRenderer r) => StaticBatcher.Remove(r);

    // The frame's lines and particles, made once and handed to every view whose mask holds their layer.

    /// <summary>Collects this frame's draw list. The returned frame is reused by the next call.</summary>
    public static RenderFrame BuildFrame()
    {
        RenderFrame f = S.Frame;
        f.Clear();
        StaticBatcher.Update();
        f.Lighting = Lights.Count > 0 ? LightingSettings.From(Lights[^1]) : LightingSettings.Default;
        CollectLines();
        CollectParticles();

        S.Cams.Clear();
        foreach (Camera c in Cameras)
        {
            if (!(c.HoldTexture && c.TargetTexture is not null))
                S.Cams.Add(c);
        }
        // Stable: equal depths keep their enable order (insertion sort; there are only a few cameras).
        for (int i = 1; i < S.Cams.Count; i++)
        {
            Camera c = S.Cams[i];
            int j = i - 1;
            while (j >= 0 && S.Cams[j].Depth > c.Depth)
            {
                S.Cams[j + 1] = S.Cams[j];
                j--;
            }
            S.Cams[j + 1] = c;
        }
        for (int ci = 0; ci < S.Cams.Count; ci++)
        {
            Camera cam = S.Cams[ci];
            RenderTexture? t = cam.TargetTexture;
            int width = t?.Width ?? Screen.Width, height = t?.Height ?? Screen.Height;
            if (ci >= S.Views.Count)
                S.Views.Add(new CameraView());
            CameraView view = S.Views[ci];
            view.Reset(cam, width, height);
            Fill(view);
            f.Views.Add(view);
        }
        UiSystem.Build(f.Ui);
        Notices.Emit(f.Ui, Screen.Width, Screen.Height);
        return f;
    }

    private static void Fill(CameraView view)
    {
        int mask = view.CullingMask;
        Frustum(view.View * view.Projection);
        // Draw distances are about size on screen, which a map seen straight down keeps at any height.
        bool near = !view.Camera.Orthographic;
        Vector3 eye = view.Position;
        // Index loops: the batcher's lists are exposed read-only, and enumerating those boxes.
        IReadOnlyList<StaticChunk> chunks = StaticBatcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticChunk c = chunks[i];
            if (Layers.InMask(mask, c.Layer) && c.Mesh is { } m && !c.IsEmpty && !(near && c.DrawDistance > 0f && TooFar(eye, m.BoundsMin, m.BoundsMax, c.DrawDistance))
                && Visible(m.BoundsMin, m.BoundsMax, Matrix4x4.Identity))
                view.Chunks.Add(c);
        }
        // Nearest first, so the depth test throws away what they hide before it is shaded; flat
        // ground-like chunks last, top surface first, as everything else stands on them.
        if (near && view.Chunks.Count > 1)
        {
            s_eye = eye;
            view.Chunks.Sort(s_nearestFirst);
        }
        IReadOnlyList<MeshRenderer> dynamic = StaticBatcher.DynamicRenderers;
        for (int i = 0; i < dynamic.Count; i++)
        {
            MeshRenderer r = dynamic[i];
            if (!Layers.InMask(mask, r.GameObject.Layer))
                continue;
            Mesh mesh = r.Mesh;
            Matrix4x4 w = r.Transform.WorldMatrix;
            if (near && r.DrawDistance > 0f && Vector3.DistanceSquared(eye, w.Translation) > r.DrawDistance * r.DrawDistance)
                continue;
            if (Visible(mesh.BoundsMin, mesh.BoundsMax, w))
                view.Items.Add(new DrawItem(mesh, r.SharedMaterial, w));
        }
        IReadOnlyList<MergedParts> groups = StaticBatcher.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            List<MergedPart> parts = groups[g].Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                MergedPart p = parts[i];
                if (p.Mesh is not { } mesh || !Layers.InMask(mask, p.Layer))
                    continue;
                Matrix4x4 w = p.Anchor.WorldMatrix;
                if (Visible(mesh.BoundsMin, mesh.BoundsMax, w))
                    view.Items.Add(new DrawItem(mesh, p.Material, w));
            }
        }
        foreach ((LineDraw draw, int layer) in S.LineDraws)
        {
            if (Layers.InMask(mask, layer))
                view.Lines.Add(draw);
        }
        ReadOnlySpan<ParticleDraw> particles = CollectionsMarshal.AsSpan(S.ParticleDraws);
        foreach ((int start, int count, int layer) in S.ParticleRuns)
        {
            if (Layers.InMask(mask, layer))
                view.Particles.AddRange(particles.Slice(start, count));
        }
    }

    private static void CollectLines()
    {
        S.LineDraws.Clear();
        int used = 0;
        foreach (LineRenderer l in Lines)
        {
            List<Vector3> pos = l.Positions;
            if (pos.Count < 2)
                continue;
            int n = pos.Count + (l.Loop ? 1 : 0);
            if (used + n > S.LinePoints.Length)
            {
                // Lines already made keep pointing at the old array, which still holds their points.
                var grown = new Vector3[Math.Max(S.LinePoints.Length * 2, used + n)];
                Array.Copy(S.LinePoints, grown, used);
                S.LinePoints = grown;
            }
            for (int i = 0; i < pos.Count; i++)
                S.LinePoints[used + i] = l.UseWorldSpace ? pos[i] : l.Transform.TransformPoint(pos[i]);
            if (l.Loop)
                S.LinePoints[used + n - 1] = S.LinePoints[used];
            S.LineDraws.Add((new LineDraw(new ReadOnlyMemory<Vector3>(S.LinePoints, used, n), l.Width, l.Color, l.Flat), l.GameObject.Layer));
            used += n;
        }
    }

    private static void CollectParticles()
    {
        S.ParticleDraws.Clear();
        S.ParticleRuns.Clear();
        foreach (ParticleSystem ps in Particles)
        {
            int start = S.ParticleDraws.Count;
            IReadOnlyList<Particle> live = ps.Particles;
            for (int i = 0; i < live.Count; i++)
            {
                Particle p = live[i];
                S.ParticleDraws.Add(new ParticleDraw(ps.WorldPositionOf(p), p.Size, ps.ColorOf(p)));
            }
            if (S.ParticleDraws.Count > start)
                S.ParticleRuns.Add((start, S.ParticleDraws.Count - start, ps.GameObject.Layer));
        }
    }

    private static void Frustum(Matrix4x4 m)
    {
        // Row-vector clip = p * M: planes from the matrix columns (Gribb and Hartmann).
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        S.Planes[0] = P(c4 + c1);
        S.Planes[1] = P(c4 - c1);
        S.Planes[2] = P(c4 + c2);
        S.Planes[3] = P(c4 - c2);
        S.Planes[4] = P(c4 + c3);
        S.Planes[5] = P(c4 - c3);
        static Plane P(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    }

    private static Vector3 s_eye;

    private static readonly Comparison<StaticChunk> s_nearestFirst = (a, b) =>
    {
        bool flatA = Flat(a), flatB = Flat(b);
        if (flatA != flatB)
            return flatA ? 1 : -1;
        if (flatA)
        {
            int top = b.Mesh!.BoundsMax.Y.CompareTo(a.Mesh!.BoundsMax.Y);
            if (top != 0)
                return top;
        }
        return Near(a).CompareTo(Near(b));
    };

    /// <summary>Lies on the ground (roads, ground squares, field beds): its nearest point is under the eye, which says nothing about what it hides.</summary>
    private static bool Flat(StaticChunk c) => c.Mesh!.BoundsMax.Y - c.Mesh.BoundsMin.Y < FlatHeight;

    private const float FlatHeight = 0.5f;

    private static float Near(StaticChunk c) => Vector3.DistanceSquared(s_eye, Vector3.Clamp(s_eye, c.Mesh!.BoundsMin, c.Mesh.BoundsMax));

    /// <summary>Whether the box's nearest point lies farther than <paramref name="distance"/> from the eye.</summary>
    private static bool TooFar(Vector3 eye, Vector3 min, Vector3 max, float distance) =>
        Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max)) > distance * distance;

    private static bool Visible(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        Vector3 c = Vector3.Transform((min + max) * 0.5f, world);
        Vector3 e = (max - min) * 0.5f;
        // Extent of the moved box along each world axis.
        Vector3 ex = new(
            (MathF.Abs(world.M11) * e.X) + (MathF.Abs(world.M21) * e.Y) + (MathF.Abs(world.M31) * e.Z),
            (MathF.Abs(world.M12) * e.X) + (MathF.Abs(world.M22) * e.Y) + (MathF.Abs(world.M32) * e.Z),
            (MathF.Abs(world.M13) * e.X) + (MathF.Abs(world.M23) * e.Y) + (MathF.Abs(world.M33) * e.Z));
        foreach (Plane p in S.Planes)
        {
            float d = Vector3.Dot(p.Normal, c) + p.D;
            float r = Vector3.Dot(Vector3.Abs(p.Normal), ex);
            if (d + r < 0)
                return false;
        }
        return true;
    }
}
