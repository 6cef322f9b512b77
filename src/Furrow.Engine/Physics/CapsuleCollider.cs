/*
 * Sizes a physics capsule from radius, total height and scale: Build makes it upright along Y, and
 * LocalShapeRotation lays it along the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A capsule of total <see cref="Height"/> along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override Vector3 LocalCenter => Center;

    internal override Vector4 ShapeParams => new(Radius, Height, Direction, 0f);

    /// <summary>
    /// A quarter turn takes Y onto X or Z; any other Direction stays upright.
    /// </summary>
    internal override Quaternion LocalShapeRotation => Direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape BuildShape(Vector3 scale) => Build(Radius, Height, Direction, scale);

    internal static RigidBodyShape Build(float radius, float height, int direction, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The section must stay round, so the larger cross scale wins: radius 0.5 at scale (1, 2,
        // 3) along Y gives 1.5.
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(radius * across, 1e-3f);
        // Height includes both caps; below 2r it is raised, leaving a sphere with length 0.
        float h = MathF.Max(height * along, 2f * r);
        return new CapsuleShape(r, h - (2f * r));
    }
}
