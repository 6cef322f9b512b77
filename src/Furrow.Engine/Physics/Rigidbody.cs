namespace Furrow.Engine;

/// <summary>A simulated body; the physics world gives it motion.</summary>
public class Rigidbody : Behaviour
{
}
