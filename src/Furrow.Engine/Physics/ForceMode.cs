namespace Furrow.Engine;

/// <summary>How a force or torque call is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, spread over the next step.</summary>
    Force,

    /// <summary>Continuous acceleration, independent of mass.</summary>
    Acceleration,

    /// <summary>Instant change of momentum.</summary>
    Impulse,

    /// <summary>Instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
