using System.Numerics;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Furrow.Engine;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> at <see cref="Anchor"/> (local to this
/// object), free to turn about <see cref="Axis"/> (local too). A trailer on its tow bar.
/// </summary>
public class HingeJoint : Behaviour
{
    public Rigidbody? ConnectedBody;
    public Vector3 Anchor;
    public Vector3 Axis = Rotations.WorldUp;

    internal JHinge? Constraint;

    public bool IsConnected => Constraint is not null;

    protected internal override void OnEnable() => PhysicsWorld.Get().AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.Current?.RemoveJoint(this);

    /// <summary>Builds the constraint once both bodies are in the world.</summary>
    internal void Connect(PhysicsWorld world)
    {
        if (Constraint is not null)
            return;
        Rigidbody? self = GetComponent<Rigidbody>();
        if (self?.Entry is null || ConnectedBody?.Entry is null || self == ConnectedBody)
            return;
        JVector center = Transform.TransformPoint(Anchor);
        Vector3 axis = Transform.TransformDirection(Axis);
        if (axis.LengthSquared() < 1e-9f)
            axis = Rotations.WorldUp;
        Constraint = new JHinge(world.World, ConnectedBody.Entry.Body, self.Entry.Body, center, Vector3.Normalize(axis), Jitter2.Dynamics.Constraints.JointDrive.None);
    }
}
