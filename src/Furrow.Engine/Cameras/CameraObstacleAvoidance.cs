using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Extension of a <see cref="VirtualCamera"/>: walls between the look-at target and the camera pull
/// the camera in front of them, at most <see cref="MaximumEffort"/> obstacles per frame.
/// </summary>
public class CameraObstacleAvoidance : Behaviour
{
    /// <summary>Most obstacles resolved per frame; 0 or less resolves none.</summary>
    public int MaximumEffort = 4;
    public float CameraRadius = 0.2f;

    public int ResolvedLastFrame { get; private set; }

    internal void Resolve(VirtualCamera cam)
    {
        ResolvedLastFrame = 0;
        Transform? target = cam.LookAt ?? cam.Follow;
        if (!IsActiveAndEnabled || !target.IsAlive())
            return;
        Vector3 from = target!.Position;
        for (int i = 0; i < MaximumEffort; i++)
        {
            Vector3 to = Transform.Position;
            if (!Physics.Linecast(from, to, out RaycastHit hit, target))
                return;
            Vector3 dir = to - from;
            float len = dir.Length();
            if (len < 1e-4f)
                return;
            Transform.Position = from + (dir * (MathF.Max(0f, hit.Distance - CameraRadius) / len));
            ResolvedLastFrame++;
        }
    }
}
