using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The drone's own steps: sweeping a field from the air, threading rings, setting down on a pad.</summary>
public sealed partial class Autopilot
{
    /// <summary>The drone, its flight controller, body and the canvas's climb and descend buttons; null (and failed) when something is missing.</summary>
    private (Transform Drone, HelicopterController Heli, Rigidbody Body, HoldButton Up, HoldButton Down)? DroneControls(string action)
    {
        GamePlayManager gm = _gm!;
        if (!gm.Drone.IsAlive() || !ReferenceEquals(gm.ActivePlayer, gm.Drone) || !gm.Drone.ActiveInHierarchy)
        {
            Fail($"{CurrentStep}: {action} needs the drone, but the player is {(gm.ActivePlayer.IsAlive() ? gm.ActivePlayer!.Name : "nobody")}");
            return null;
        }
        HelicopterController? heli = gm.Drone!.GetComponent<HelicopterController>();
        Rigidbody? body = heli?.HelicopterModel;
        HoldButton? up = gm.droneCanves?.Transform.Find("Up")?.GetComponent<HoldButton>();
        HoldButton? down = gm.droneCanves?.Transform.Find("Down")?.GetComponent<HoldButton>();
        if (heli is null || body is null || up is null || down is null)
        {
            Fail($"{CurrentStep}: the drone has no flight controls (its body, or the Up and Down buttons)");
            return null;
        }
        return (gm.Drone.Transform, heli, body, up, down);
    }

    /// <summary>
    /// Flies the points in order at a height, as a careful pilot does: it climbs or sinks to the
    /// height before it moves on, brakes into every corner sharper than a gentle bend and at the
    /// last point, and stops as soon as <paramref name="until"/> holds.
    /// </summary>
    private IEnumerator FlyRoute(List<Vector2> points, float height, float arrive, float band, Func<bool>? until, bool holdLine = false, float cruise = 0f)
    {
        if (DroneControls("flying") is not { } c)
            yield break;
        (Transform drone, HelicopterController heli, Rigidbody body, HoldButton up, HoldButton down) = c;
        float drag = MathF.Max(body.Drag, 0.2f);
        bool winding = false;
        int i = 0;
        Vector2 legStart = new(drone.Position.X, drone.Position.Z);
        while (i < points.Count)
        {
            if (until?.Invoke() == true)
                break;
            Vector3 p = drone.Position;
            Vector3 vel = body.Velocity;
            var here = new Vector2(p.X, p.Z);
            Vector2 flat = points[i] - here;
            float dist = flat.Length();
            bool last = i == points.Count - 1;
            float rest = p.Y + (vel.Y / drag);
            // On a lane, a point the drone has gone past (along its leg) is done with, near or not.
            Vector2 legNow = points[i] - legStart;
            bool past = holdLine && !last && legNow.LengthSquared() > 1f && Vector2.Dot(here - points[i], legNow) > 0f;
            if (past || (dist < arrive && (!last || (MathF.Abs(p.Y - height) <= 0.5f && MathF.Abs(vel.Y) < 0.3f))))
            {
                legStart = points[i];
                i++;
                continue;
            }
            // A corner: the next leg turns away from this one, so the drone must stand on this point.
            bool corner = last;
            if (!last && dist > 0.05f)
            {
                Vector2 after = points[i + 1] - points[i];
                if (after.LengthSquared() > 1e-4f && Vector2.Dot(Vector2.Normalize(after), flat / dist) < 0.75f)
                    corner = true;
            }

            bool canClimb = heli.EngineForce < 0.1f;
            if (!winding && !canClimb && rest < height - 0.5f)
            {
                winding = true;
                Note($"the drone is low at {p.Y:0.0} m with no climb left: landing to wind the engine down");
            }
            if (winding && heli.EngineForce <= -1.95f && heli.IsOnGround && MathF.Abs(vel.Y) < 0.1f)
                winding = false;
            HoldButton? hold = winding ? down
                : rest < height - 0.2f ? (canClimb ? up : null)
                : rest > height + 0.3f ? down
                : null;
            if (hold is null)
                LetGo();
            else
                Touch(hold);

            // On a spray lane the drone holds the line: it heads down the leg, turned back towards it
            // by how far it is off and how fast it drifts sideways (a lane between trees is narrow).
            Vector3 f = drone.Forward;
            var flatVel = new Vector2(vel.X, vel.Z);
            float bearing = MathF.Atan2(flat.X, flat.Y) * Mathf.Rad2Deg;
            Vector2 leg = points[i] - legStart;
            if (holdLine && leg.LengthSquared() > 1f && dist > arrive && Vector2.Dot(flat, leg) > 0f)
            {
                Vector2 dir = Vector2.Normalize(leg);
                var right = new Vector2(dir.Y, -dir.X);
                float off = Vector2.Dot(here - legStart, right);
                float drift = Vector2.Dot(flatVel, right);
                bearing = (MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg) - Math.Clamp((off * 12f) + (drift * 14f), -40f, 40f);
            }
            float error = dist < 0.05f ? 0f : Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, bearing);
            float along = dist < 0.05f ? 0f : Vector2.Dot(new Vector2(vel.X, vel.Z), flat / dist);
            float forward = 0f;
            if (!winding && MathF.Abs(p.Y - height) < band && MathF.Abs(error) < 30f)
            {
                // Ease off so that drag stops the drone on a corner rather than past it.
                float ahead = dist - (along / drag) - (corner ? arrive * 0.5f : -arrive);
                forward = corner ? Math.Clamp(ahead / 4f, -0.5f, 1f) : 1f;
                if (cruise > 0f)
                    forward = MathF.Min(forward, Math.Clamp(0.4f + ((cruise - along) / 3f), 0f, 1f));
            }
            else if (along > 0.5f && dist < along / drag)
            {
                // Turning or climbing: do not coast on past the point.
                forward = -0.5f;
            }
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"point {i + 1}/{points.Count} ({points[i].X:0.#}, {points[i].Y:0.#}) {dist:0.0} m off at height {p.Y:0.0} of {height:0.0}, engine {heli.EngineForce:0.000}{(winding ? ", winding down" : "")}, off {error:0} deg");
            if (winding || p.Y < 0.5f)
            {
                // Near the ground the drone is levelled first: a tilted drone pressed down digs in.
                Axes(Math.Clamp(-heli.Tilt.X / 8f, -1f, 1f), Math.Clamp(-heli.Tilt.Y / 2.5f, -1f, 1f));
            }
            else
            {
                // Steer the turning rate, not the heading: the yaw lags the stick.
                float rate = body.AngularVelocity.Y * Mathf.Rad2Deg;
                float wanted = Math.Clamp(error * 2f, -70f, 70f);
                Axes(Math.Clamp((wanted - rate) / 80f, -1f, 1f), forward);
            }
            yield return null;
        }
        LetGo();
        Axes(0f, 0f);
    }

    /// <summary>Lanes over a field's tiles, one spray width apart, flown end to end in turn (a drone turns on the spot).</summary>
    private static List<Vector2> SweepLanes(GameObject field, Vector3 from, float width)
    {
        var points = new List<Vector2>();
        if (!FieldPasses.TileBounds(field, out Vector2 min, out Vector2 max, out Vector2 tile))
            return points;
        Transform ft = field.Transform;
        bool alongZ = max.Y - min.Y >= max.X - min.X;
        float a0 = (alongZ ? min.X : min.Y) - ((alongZ ? tile.X : tile.Y) * 0.5f);
        float a1 = (alongZ ? max.X : max.Y) + ((alongZ ? tile.X : tile.Y) * 0.5f);
        float b0 = (alongZ ? min.Y : min.X) - ((alongZ ? tile.Y : tile.X) * 0.5f) - 2f;
        float b1 = (alongZ ? max.Y : max.X) + ((alongZ ? tile.Y : tile.X) * 0.5f) + 2f;
        float w = width > 0f ? width : (alongZ ? tile.X : tile.Y);
        int lanes = Math.Max(1, (int)MathF.Ceiling(((a1 - a0) / w) - 0.01f));
        Vector3 local = ft.InverseTransformPoint(from);
        float fa = alongZ ? local.X : local.Z;
        float fb = alongZ ? local.Z : local.X;
        bool reverse = MathF.Abs(fa - a1) < MathF.Abs(fa - a0);
        bool forward = MathF.Abs(fb - b0) <= MathF.Abs(fb - b1);
        for (int k = 0; k < lanes; k++)
        {
            int lane = reverse ? lanes - 1 - k : k;
            float c = MathF.Min(a0 + (w * 0.5f) + (lane * w), MathF.Max(a0 + (w * 0.5f), a1 - (w * 0.5f)));
            foreach (float along in forward ? new[] { b0, b1 } : new[] { b1, b0 })
            {
                Vector3 wp = ft.TransformPoint(alongZ ? new Vector3(c, 0f, along) : new Vector3(along, 0f, c));
                points.Add(new Vector2(wp.X, wp.Z));
            }
            forward = !forward;
        }
        return points;
    }

    private IEnumerator DroneStep(GuideStep s) => s.Action switch
    {
        GuideAction.Sweep => SweepStep(s),
        GuideAction.Land => LandStep(s),
        _ => PassStep(s),
    };

    private IEnumerator SweepStep(GuideStep s)
    {
        GamePlayManager gm = _gm!;
        List<Vector2> points = s.Route is { Length: > 0 } route ? [.. route]
            : s.Target.IsAlive() && gm.Drone.IsAlive() ? SweepLanes(s.Target, gm.Drone!.Transform.Position, s.Width) : [];
        if (points.Count == 0)
        {
            Fail($"{CurrentStep}: nothing to sweep (no route, or a field without tiles)");
            yield break;
        }
        IEnumerator go = FlyRoute(points, s.Height, Or(s.Arrive, 1.5f), 1f, () => gm.IsComplete, holdLine: true, cruise: s.Speed / 3.6f);
        while (go.MoveNext())
            yield return null;
        if (Status != AutopilotStatus.Failed && !gm.IsComplete)
            Fail($"{CurrentStep}: every lane was flown but the field work is not done (bar {_ui?.ObjectiveFiller?.FillAmount ?? 0f:0.00})");
    }

    private IEnumerator PassStep(GuideStep s)
    {
        // A ring or beacon switches itself off when it has counted, a loose implement when the grabber has it.
        // (The level's content comes on a moment after the level starts.)
        GameObject? target = s.Target;
        bool seen = false;
        bool Gone()
        {
            bool on = target!.ActiveInHierarchy;
            seen |= on;
            return seen && !on;
        }
        IEnumerator go = FlyRoute(RouteOr(s), s.Height, Or(s.Arrive, 2f), 1.2f, target is null ? null : Gone);
        while (go.MoveNext())
            yield return null;
    }

    private IEnumerator LandStep(GuideStep s)
    {
        ParkingSc? pad = s.Target?.GetComponent<ParkingSc>();
        if (pad is null)
        {
            Fail($"{CurrentStep}: the step names no landing pad");
            yield break;
        }
        IEnumerator go = FlyRoute(RouteOr(s), Or(s.Height, 2f), Or(s.Arrive, 1f), 1.2f, () => pad.Completed);
        while (go.MoveNext())
            yield return null;
        if (DroneControls("landing") is not { } c)
            yield break;
        (Transform drone, HelicopterController heli, Rigidbody body, _, HoldButton down) = c;
        while (!pad.Completed)
        {
            // Sink on the descend button, level, and sit on the pad until it counts.
            if (heli.IsOnGround && MathF.Abs(body.Velocity.Y) < 0.2f && drone.Position.Y < 0.4f)
                LetGo();
            else
                Touch(down);
            Axes(Math.Clamp(-heli.Tilt.X / 8f, -1f, 1f), Math.Clamp(-heli.Tilt.Y / 2.5f, -1f, 1f));
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"setting down on {s.Target!.Name} at height {drone.Position.Y:0.0} ({pad.ParkStayTime:0.0} of {pad.MaxTimeToStay:0.0} s)");
            yield return null;
        }
        LetGo();
        Axes(0f, 0f);
    }
}
