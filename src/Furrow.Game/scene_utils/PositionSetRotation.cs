using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Moves its object to a sample's pose on request.</summary>
public sealed class PositionSetRotation : Behaviour
{
    public void Pos_rot(Transform Sample)
    {
        if (Sample is null)
            return;
        Transform.LocalPosition = Sample.Position;
        Transform.LocalRotation = Sample.Rotation;
    }
}
