using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Lays a road along a line of points when it is first switched on: the surface, a verge on
/// each side and a dashed centre line, as plain child objects that never move.
/// </summary>
public class RoadStrip : Behaviour
{
    /// <summary>Centre line, in this object's frame.</summary>
    public Vector3[] Points = [];

    public float Width = 7f;
    public float Verge = 1.2f;
    public bool Markings = true;
    public float DashLength = 3f;
    public float DashGap = 4f;
    public Color Surface = new(0.36f, 0.36f, 0.38f);
    public Color VergeColor = new(0.62f, 0.55f, 0.42f);
    public Color MarkingColor = new(0.93f, 0.92f, 0.86f);

    private const float MaxSegment = 5000f;
    private const float MinDashStep = 0.5f;

    /// <summary>Dashes in one stretch's mesh, at most: keeps it within one indexed mesh.</summary>
    private const int MaxDashes = 2000;

    /// <summary>Lifts the strip a hair over the ground so it never flickers with the grass.</summary>
    public float Lift = 0.03f;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0 || Points.Length < 2)
            return;
        for (int i = 1; i < Points.Length; i++)
        {
            Vector3 a = Points[i - 1], b = Points[i];
            Vector3 d = b - a;
            d.Y = 0f;
            float len = d.Length();
            // Data out of reason (a mistyped point, a huge or NaN value) lays nothing rather than hang the load.
            if (len < 0.01f || len > MaxSegment || !float.IsFinite(len) || !float.IsFinite(Width) || Width <= 0f)
                continue;
            Vector3 dir = d / len;
            var right = new Vector3(dir.Z, 0f, -dir.X);
            Quaternion rot = Rotations.LookRotation(dir);
            Vector3 mid = (a + b) * 0.5f;
            // Segments overlap by half a width so bends have no gaps.
            float full = len + Width;
            string n = i.ToString(CultureInfo.InvariantCulture);
            Piece("Surface" + n, mid + new Vector3(0f, Lift + 0.004f, 0f), rot, new Vector3(Width, 0.02f, full), Surface, TextureKind.Road);
            if (Verge > 0f)
            {
                float off = (Width + Verge) * 0.5f;
                Piece("VergeL" + n, mid - (right * off) + new Vector3(0f, Lift, 0f), rot, new Vector3(Verge, 0.02f, full), VergeColor, TextureKind.None);
                Piece("VergeR" + n, mid + (right * off) + new Vector3(0f, Lift, 0f), rot, new Vector3(Verge, 0.02f, full), VergeColor, TextureKind.None);
            }
            float step = DashLength + MathF.Max(0f, DashGap);
            if (Markings && DashLength > 0.05f && float.IsFinite(step))
            {
                step = MathF.Max(step, MinDashStep);
                // One mesh for a stretch's dashes: hundreds of little pieces would each cost the
                // batcher a chunk in every ground square the road crosses.
                var dashes = new MeshBuilder();
                int k = 0;
                // Keep the dashes clear of the crossings at both ends.
                for (float s = Width; s + DashLength <= len - Width && k < MaxDashes; s += step)
                {
                    Vector3 at = dir * (s + (DashLength * 0.5f) - (len * 0.5f));
                    dashes.AddBox(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at), new Vector3(0.18f, 0.02f, DashLength), MarkingColor);
                    k++;
                }
                if (k > 0)
                {
                    MeshRenderer mr = Piece("Dashes" + n, mid + new Vector3(0f, Lift + 0.012f, 0f), Quaternion.Identity, Vector3.One, Color.White, TextureKind.None, unlit: true);
                    mr.Shape = Shape.Custom;
                    mr.CustomMesh = dashes.ToMesh("Dashes");
                }
            }
        }
    }

    private MeshRenderer Piece(string name, Vector3 localPos, Quaternion localRot, Vector3 size, Color color, TextureKind texture, bool unlit = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalRotation = localRot;
        MeshRenderer mr = go.AddComponent<MeshRenderer>();
        mr.Shape = Shape.Box;
        mr.Size = size;
        mr.Color = color;
        mr.Texture = texture;
        mr.Unlit = unlit;
        if (texture != TextureKind.None)
            mr.TextureScale = new Vector2(1f, MathF.Max(1f, size.Z / 6f));
        return mr;
    }
}
