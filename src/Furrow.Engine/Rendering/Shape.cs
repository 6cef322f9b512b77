namespace Furrow.Engine;

/// <summary>The primitive a <see cref="MeshRenderer"/> draws when it has no mesh of its own.</summary>
public enum Shape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
    Plane,
    Wedge,
    Custom,
}
