namespace Furrow.Game;

/// <summary>The follow camera with quicker defaults.</summary>
public class FollowTargetCamera : FollowTargetCamera1
{
    public FollowTargetCamera()
    {
        PositionFolowForce = 10f;
        RotationFolowForce = 10f;
    }
}
