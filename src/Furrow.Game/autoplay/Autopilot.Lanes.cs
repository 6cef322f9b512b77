using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Lane work between obstacles: each lane entered straight from well outside it, its line held closely.</summary>
public sealed partial class Autopilot
{
    /// <summary>Straight run before and after each lane, so every turn is made clear of what lines it.</summary>
    public const float LaneRunIn = 12f;

    private const float LaneLook = 4f;

    private IEnumerator LanesStep(GuideStep s)
    {
        if (Car("lane work") is not { } car)
            yield break;
        if (!s.Target.IsAlive())
        {
            Fail($"{CurrentStep}: the step names no field");
            yield break;
        }
        List<Vector2> route = LanePlan(s.Target, car.Transform.Position, s.Width);
        if (route.Count == 0)
        {
            Fail($"{CurrentStep}: {s.Target.Name} has no tiles to work");
            yield break;
        }
        GamePlayManager gm = _gm!;
        IEnumerator go = FollowLine(car, route, Or(s.Speed, 10f), () => gm.IsComplete);
        while (go.MoveNext())
            yield return null;
        if (!gm.IsComplete)
            Fail($"{CurrentStep}: every lane of {s.Target.Name} was driven but the field work is not done (bar {_ui?.ObjectiveFiller?.FillAmount ?? 0f:0.00})");
    }

    /// <summary>
    /// Way points (x, z) through a field's lanes, one implement <paramref name="width"/> apart (0: one
    /// tile), in the passes' racetrack order: each lane runs <see cref="LaneRunIn"/> metres past both
    /// ends of the tiles and the turns lie beyond that; the first is lined up from twice as far out.
    /// </summary>
    public static List<Vector2> LanePlan(GameObject field, Vector3 from, float width) =>
        FieldPasses.Plan(field, from, width, 2f * LaneRunIn, LaneRunIn);

    /// <summary>
    /// Drives the legs between way points as lines: steers at a point a few metres ahead on the
    /// leg, so the vehicle comes onto the line and stays on it rather than only heading for its end.
    /// </summary>
    private IEnumerator FollowLine(VehicleController car, IReadOnlyList<Vector2> points, float cruise, Func<bool>? until)
    {
        Transform t = car.Transform;
        Vector2 a = new(t.Position.X, t.Position.Z);
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 b = points[i];
            Vector2 leg = b - a;
            float len = leg.Length();
            if (len < 0.01f)
                continue;
            Vector2 dir = leg / len;
            while (true)
            {
                if (until?.Invoke() == true)
                    yield break;
                Vector3 p3 = t.Position;
                var p = new Vector2(p3.X, p3.Z);
                float along = Vector2.Dot(p - a, dir);
                if (along >= len || Vector2.Distance(p, b) < 1f)
                    break;
                float reach = MathF.Max(0f, along) + LaneLook;
                Vector2 aim = reach <= len || i + 1 >= points.Count
                    ? a + (dir * MathF.Min(reach, len))
                    : b + (DirectionOr(points[i + 1] - b, dir) * (reach - len));
                Vector2 to = aim - p;
                Vector3 f = t.Forward;
                float error = Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Y) * Mathf.Rad2Deg);
                float off = (dir.X * (p.Y - a.Y)) - (dir.Y * (p.X - a.X));
                float speed = car.Speed;
                float limit = MathF.Abs(error) > 60f ? MathF.Min(cruise, 5f) : MathF.Abs(error) > 30f ? cruise * 0.6f : cruise;
                if (TraceDue)
                    _detail = string.Create(CultureInfo.InvariantCulture, $"leg {i + 1}/{points.Count} to ({b.X:0.#}, {b.Y:0.#}), {off:0.00} m off the line, off {error:0} deg");
                Axes(error / 25f, speed < limit ? 0.8f : speed > limit + 3f ? -0.3f : 0.1f);
                yield return null;
            }
            a = b;
        }
    }

    private static Vector2 DirectionOr(Vector2 v, Vector2 fallback) => v.LengthSquared() > 1e-4f ? Vector2.Normalize(v) : fallback;
}
