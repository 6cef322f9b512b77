using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis.</summary>
public class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override Vector3 LocalCenter => Center;

    internal override Vector4 ShapeParams => new(Radius, 0f, 0f, 0f);

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereShape(MathF.Max(Radius * k, 1e-3f));
    }
}
