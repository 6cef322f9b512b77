using System.Numerics;

namespace Furrow.Engine;

/// <summary>One raycast wheel: where its suspension is mounted and what it does.</summary>
public sealed class VehicleWheel
{
    /// <summary>Top of the suspension travel, in the vehicle's local space.</summary>
    public Vector3 Position;
    public float Radius = 0.4f;
    public bool Steer;
    public bool Drive;
    public bool Handbrake;

    /// <summary>The wheel model that follows the suspension and spins (optional).</summary>
    public Transform? Visual;

    // Run-time state.
    [NotSceneData]
    public bool Grounded;

    [NotSceneData]
    public float Compression;

    [NotSceneData]
    public float SpinDegrees;
}
