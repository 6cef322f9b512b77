using System.Numerics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>A simulated body; the physics world gives it motion.</summary>
/// <remarks>
/// The fields are read by the world before each step, so scene data and game code can set them at any
/// time. Forces added between steps act during the next step.
/// </remarks>
public class Rigidbody : Behaviour
{
    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;

    /// <summary>False keeps the body awake forever (vehicles, anything driven every step).</summary>
    public bool CanSleep = true;

    internal BodyEntry? Entry;

    /// <summary>True once the physics stopped this body because its state turned non-finite
    /// (a NaN or infinite pose, velocity or force); it stays where it last was sound.</summary>
    public bool IsFrozen => Entry?.Frozen ?? false;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // What was last pushed into the body, so only changes are applied.
    internal float AppliedMass = float.NaN;
    internal float AppliedDrag = float.NaN;
    internal float AppliedAngularDrag = float.NaN;
    internal bool AppliedGravity;
    internal bool AppliedKinematic;
    internal bool AppliedCanSleep = true;
    internal RigidbodyConstraints AppliedConstraints = (RigidbodyConstraints)(-1);

    public Vector3 Velocity
    {
        get => Entry is null ? _velocity : (Vector3)Entry.Body.Velocity;
        set
        {
            _velocity = value;
            if (Entry is not null)
                Entry.Body.Velocity = Mask(value, Constraints, linear: true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Entry is null ? _angularVelocity : (Vector3)Entry.Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Entry is not null)
                Entry.Body.AngularVelocity = Mask(value, Constraints, linear: false);
        }
    }

    /// <summary>The simulated position (the object's position between steps).</summary>
    public Vector3 Position => Entry is null ? Transform.Position : (Vector3)Entry.Body.Position;

    public Quaternion Rotation => Entry is null ? Transform.Rotation : (Quaternion)Entry.Body.Orientation;

    /// <summary>The body's centre of mass is its object's origin.</summary>
    public Vector3 WorldCenterOfMass => Position;

    public bool IsSleeping => Entry is not null && !Entry.Body.IsActive;

    public void WakeUp() => Entry?.Body.SetActivationState(true);

    public void Sleep() => Entry?.Body.SetActivationState(false);

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * MathF.Max(Mass, 1e-6f);
                break;
            case ForceMode.Impulse:
                Velocity += force / MathF.Max(Mass, 1e-6f);
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * MathF.Max(Mass, 1e-6f);
                break;
            case ForceMode.Impulse:
                AngularVelocity += InverseInertiaTimes(torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: a push at the centre plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - Position, force), mode);
    }

    /// <summary>Moves a kinematic body so that it sweeps to the place during the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (Entry is null)
            return torque / MathF.Max(Mass, 1e-6f);
        JVector t = torque;
        JSymmetricMatrix inv = Entry.Body.Data.InverseInertiaWorld;
        return (Vector3)JVector.Transform(t, inv);
    }

    /// <summary>Velocity kept from before the body joined the world.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (_velocity, _angularVelocity);

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        int shift = linear ? 0 : 3;
        if (((int)c & (2 << shift)) != 0)
            v.X = 0f;
        if (((int)c & (4 << shift)) != 0)
            v.Y = 0f;
        if (((int)c & (8 << shift)) != 0)
            v.Z = 0f;
        return v;
    }

    protected internal override void OnEnable() => PhysicsWorld.Get().AddRigidbody(this);

    protected internal override void OnDisable() => PhysicsWorld.Current?.RemoveRigidbody(this);
}
