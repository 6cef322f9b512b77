using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>
/// Collides as the box that bounds the object's mesh. The bounds come from <see cref="Size"/> when it
/// is set, otherwise from <see cref="MeshBounds"/>, which the renderer supplies.
/// </summary>
public class MeshCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size;
    public bool Convex = true;

    /// <summary>Local bounds (centre, size) of an object's mesh; set by the rendering layer.</summary>
    public static Func<GameObject, (Vector3 Center, Vector3 Size)?>? MeshBounds { get; set; }

    private (Vector3 Center, Vector3 Size) Resolve()
    {
        if (Size != Vector3.Zero)
            return (Center, Size);
        (Vector3 Center, Vector3 Size)? b = MeshBounds?.Invoke(GameObject);
        return b ?? (Center, Vector3.One);
    }

    internal override Vector3 LocalCenter => Resolve().Center;

    internal override Vector4 ShapeParams
    {
        get
        {
            (Vector3 c, Vector3 s) = Resolve();
            return new Vector4(s, c.X + (c.Y * 31f) + (c.Z * 977f));
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(Resolve().Size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}
