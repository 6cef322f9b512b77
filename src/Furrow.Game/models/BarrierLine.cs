using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Lays a fence, hedge, low wall or railing along a line of points when first switched on: one
/// still child per stretch, drawn as one mesh and stopped by one box collider, so a field's fence
/// or a river bank is a few lines of scene data. Leave a gap (a gate) by starting a second line.
/// </summary>
public class BarrierLine : Behaviour
{
    /// <summary>The line along the ground, in this object's frame.</summary>
    public Vector3[] Points = [];

    public BarrierKind Kind = BarrierKind.Fence;
    public float Height = 1.2f;
    public float Thickness = 0.3f;
    public Color Color = new(0.55f, 0.42f, 0.28f);

    /// <summary>False draws the line without colliders (a hedge nothing drives into).</summary>
    public bool Solid = true;

    private const float MaxSegment = 2000f;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0 || Points.Length < 2)
            return;
        if (!float.IsFinite(Height) || !float.IsFinite(Thickness) || Height <= 0f || Thickness <= 0f || Height > 100f || Thickness > 100f)
            return;
        var meshes = new Dictionary<int, Mesh>();
        for (int i = 1; i < Points.Length; i++)
        {
            Vector3 a = Points[i - 1], b = Points[i];
            Vector3 d = b - a;
            d.Y = 0f;
            float len = d.Length();
            if (!float.IsFinite(len) || len < 0.05f || len > MaxSegment)
                continue;
            // Stretches are built along X; turn X onto the stretch.
            float yaw = MathF.Atan2(-d.Z, d.X) * (180f / MathF.PI);
            int key = (int)MathF.Round(len * 100f);
            if (!meshes.TryGetValue(key, out Mesh? mesh))
            {
                mesh = Build(Kind, len, Height, Thickness, Color);
                meshes[key] = mesh;
            }
            var go = new GameObject("Stretch" + i.ToString(CultureInfo.InvariantCulture));
            // Built switched off: a collider takes its shape when it is switched on.
            go.SetActive(false);
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = (a + b) * 0.5f;
            go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            MeshRenderer mr = go.AddComponent<MeshRenderer>();
            mr.Shape = Shape.Custom;
            mr.CustomMesh = mesh;
            if (Solid)
            {
                BoxCollider box = go.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, Height * 0.5f, 0f);
                // A hair longer than the stretch so corners close.
                box.Size = new Vector3(len + Thickness, Height, MathF.Max(Thickness, 0.2f));
            }
            go.SetActive(true);
        }
    }

    /// <summary>One stretch along X, centred on the origin, standing on y = 0.</summary>
    public static Mesh Build(BarrierKind kind, float length, float height, float thickness, Color color)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case BarrierKind.Hedge:
                Hedge(b, length, height, thickness, color);
                break;
            case BarrierKind.Wall:
                b.AddBox(new Vector3(0f, height * 0.45f, 0f), new Vector3(length + thickness, height * 0.9f, thickness), color);
                b.AddBox(new Vector3(0f, height * 0.95f, 0f), new Vector3(length + thickness + 0.08f, height * 0.1f, thickness + 0.12f), Color.Lerp(color, new Color(0.9f, 0.9f, 0.88f), 0.35f));
                break;
            case BarrierKind.Railing:
                Railing(b, length, height, color);
                break;
            default:
                Fence(b, length, height, color);
                break;
        }
        return b.ToMesh(kind.ToString());
    }

    private static void Fence(MeshBuilder b, float length, float height, Color wood)
    {
        int posts = Math.Max(1, (int)MathF.Round(length / 2.5f));
        float step = length / posts;
        for (int i = 0; i <= posts; i++)
            b.AddBox(new Vector3((-length / 2f) + (i * step), height * 0.5f, 0f), new Vector3(0.16f, height, 0.16f), wood);
        Color rail = Color.Lerp(wood, new Color(0.85f, 0.78f, 0.62f), 0.2f);
        b.AddBox(new Vector3(0f, height * 0.78f, 0f), new Vector3(length, 0.12f, 0.07f), rail);
        b.AddBox(new Vector3(0f, height * 0.42f, 0f), new Vector3(length, 0.12f, 0.07f), rail);
    }

    private static void Railing(MeshBuilder b, float length, float height, Color metal)
    {
        var kerb = new Color(0.7f, 0.7f, 0.68f);
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(length, 0.3f, 0.45f), kerb);
        int posts = Math.Max(1, (int)MathF.Round(length / 2f));
        float step = length / posts;
        for (int i = 0; i <= posts; i++)
            b.AddBox(new Vector3((-length / 2f) + (i * step), height * 0.5f, 0f), new Vector3(0.12f, height, 0.12f), metal);
        b.AddBox(new Vector3(0f, height - 0.05f, 0f), new Vector3(length, 0.1f, 0.16f), metal);
        b.AddBox(new Vector3(0f, height * 0.55f, 0f), new Vector3(length, 0.07f, 0.08f), metal);
    }

    private static void Hedge(MeshBuilder b, float length, float height, float thickness, Color leaf)
    {
        Color dark = Color.Lerp(leaf, new Color(0f, 0f, 0f), 0.18f);
        b.AddBox(new Vector3(0f, height * 0.42f, 0f), new Vector3(length, height * 0.84f, thickness), dark);
        // Lumps along the top so a long hedge does not read as a wall.
        int lumps = Math.Max(1, (int)MathF.Round(length / 4f));
        float step = length / lumps;
        for (int i = 0; i < lumps; i++)
        {
            float wobble = ((i * 7) % 5) / 5f;
            float h = height * (0.14f + (0.12f * wobble));
            float x = (-length / 2f) + ((i + 0.5f) * step);
            b.AddBox(new Vector3(x, (height * 0.84f) + (h * 0.5f) - 0.02f, 0f), new Vector3(step * 0.95f, h, thickness * (0.8f + (0.15f * wobble))), i % 2 == 0 ? leaf : Color.Lerp(leaf, dark, 0.5f));
        }
    }
}
