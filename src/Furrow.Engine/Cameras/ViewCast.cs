using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// How far a camera can stand from what it looks at before something solid is in the way: a
/// bundle of lines as wide as the camera's near plane, so a wall met at a slant or a post beside
/// the line pulls the camera in too, not only what lies exactly on the line.
/// </summary>
public static class ViewCast
{
    /// <summary>Half the width of a camera's near plane, with room to spare.</summary>
    public const float DefaultRadius = 0.35f;

    /// <summary>The camera position to use: <paramref name="camera"/> or nearer to <paramref name="look"/>, <paramref name="margin"/> clear of what blocks.</summary>
    public static Vector3 Pull(Vector3 look, Vector3 camera, Transform? ignore, float margin, float radius = DefaultRadius, float nearest = 0.1f)
    {
        Vector3 dir = camera - look;
        float len = dir.Length();
        if (len < 1e-5f)
            return camera;
        dir /= len;
        Vector3 side = Vector3.Cross(dir, Rotations.WorldUp);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        Vector3 up = Vector3.Normalize(Vector3.Cross(side, dir));
        float keep = len;
        bool blocked = false;
        // The centre line, then the near plane's edges carried from the look point to the camera.
        for (int i = 0; i < 5; i++)
        {
            Vector3 offset = i switch
            {
                1 => side * radius,
                2 => -side * radius,
                3 => up * radius,
                4 => -up * radius,
                _ => Vector3.Zero,
            };
            // Cast a margin past the camera: one easing toward a wall in small steps would otherwise creep
            // up to it unseen and look through it.
            if (Physics.Linecast(look + (offset * 0.25f), camera + offset + (dir * margin), out RaycastHit hit, ignore))
            {
                // Distance along the view line where this edge meets the obstacle.
                float along = Vector3.Dot(hit.Point - look, dir);
                keep = MathF.Min(keep, along);
                blocked = true;
            }
        }
        if (!blocked)
            return camera;
        return look + (dir * MathF.Max(nearest, MathF.Min(len, keep - margin)));
    }
}
