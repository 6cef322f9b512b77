using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Plays like a person with a keyboard: it only sets the steering and pedal axes, looking at
/// where the player is and where it wants to go. It never moves an object itself.
/// </summary>
internal sealed class Autopilot(HeadlessHost host)
{
    public const double Frame = 1.0 / 60.0;

    public double Elapsed { get; private set; }

    /// <summary>One line a second of where the driver was: for failure messages.</summary>
    public List<string> Trace { get; } = [];

    /// <summary>The stick movements as the desktop's input script replays them ("FRAME axis NAME VALUE").</summary>
    public StringBuilder Script { get; } = new();

    private float _h = float.NaN;
    private float _v = float.NaN;

    private void Axes(float h, float v)
    {
        // Recorded as the frame about to run, which is when the desktop applies a script line.
        int frame = Time.FrameCount + 1;
        h = MathF.Round(h, 3);
        v = MathF.Round(v, 3);
        if (h != _h)
            Script.Append(CultureInfo.InvariantCulture, $"{frame} axis Horizontal {h}\n");
        if (v != _v)
            Script.Append(CultureInfo.InvariantCulture, $"{frame} axis Vertical {v}\n");
        (_h, _v) = (h, v);
        Input.SetAxis(Input.Horizontal, h);
        Input.SetAxis(Input.Vertical, v);
    }

    /// <summary>Frames until <paramref name="done"/> holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool Run(Func<bool> done, double maxSeconds, Action? perFrame = null)
    {
        double t = 0;
        while (!done())
        {
            if (t > maxSeconds)
                return false;
            perFrame?.Invoke();
            host.Step(Frame);
            t += Frame;
            Elapsed += Frame;
        }
        return true;
    }

    public void Idle(double seconds)
    {
        Release();
        Run(() => false, seconds);
    }

    public void Release() => Axes(0f, 0f);

    /// <summary>Drives <paramref name="vehicle"/> through the points in order, forwards at a steady speed.</summary>
    public bool Drive(Transform vehicle, IReadOnlyList<Vector3> points, float cruiseKmh, double maxSeconds, float arrive = 2.5f, Func<bool>? stopWhen = null)
    {
        int next = 0;
        VehicleController? car = vehicle.GetComponent<VehicleController>();
        bool ok = Run(() => next >= points.Count || (stopWhen?.Invoke() ?? false), maxSeconds, () =>
        {
            Vector3 p = vehicle.Position;
            Vector3 target = points[next];
            var flat = new Vector2(target.X - p.X, target.Z - p.Z);
            if (flat.Length() < arrive)
            {
                next++;
                if (next >= points.Count)
                    return;
                target = points[next];
                flat = new Vector2(target.X - p.X, target.Z - p.Z);
            }
            Vector3 f = vehicle.Forward;
            float heading = MathF.Atan2(f.X, f.Z);
            float wanted = MathF.Atan2(flat.X, flat.Y);
            float error = Mathf.DeltaAngle(heading * Mathf.Rad2Deg, wanted * Mathf.Rad2Deg);
            float steer = Math.Clamp(error / 25f, -1f, 1f);
            float speed = car?.Speed ?? 0f;
            if ((int)(Elapsed * 60) % 60 == 0)
                Trace.Add(FormattableString.Invariant($"t={Elapsed:F0} p=({p.X:F1},{p.Z:F1}) v={speed:F1} err={error:F0} next={next}"));
            // Slow down for sharp turns, like a careful driver.
            float limit = MathF.Abs(error) > 60f ? MathF.Min(cruiseKmh, 5f) : MathF.Abs(error) > 30f ? cruiseKmh * 0.6f : cruiseKmh;
            Axes(steer, speed < limit ? 0.8f : speed > limit + 3f ? -0.3f : 0.1f);
        });
        Release();
        return ok;
    }

    /// <summary>Backs straight up until <paramref name="done"/> holds.</summary>
    public bool Reverse(Func<bool> done, double maxSeconds)
    {
        bool ok = Run(done, maxSeconds, () =>
        {
            Axes(0f, -0.5f);
        });
        Release();
        return ok;
    }

    /// <summary>Brakes until the vehicle stands.</summary>
    public void Stop(VehicleController car, double maxSeconds = 5) =>
        Run(() => car.Speed < 0.5f, maxSeconds, () =>
        {
            Axes(0f, car.Direction > 0 ? -1f : 1f);
        });

    /// <summary>Walks the on-foot character to a point with the stick, relative to the camera as a player sees it.</summary>
    public bool Walk(Transform man, Transform camera, Vector3 target, double maxSeconds, float arrive = 0.8f, Func<bool>? stopWhen = null)
    {
        bool ok = Run(() => (stopWhen?.Invoke() ?? false) || new Vector2(target.X - man.Position.X, target.Z - man.Position.Z).Length() < arrive, maxSeconds, () =>
        {
            var d = Vector2.Normalize(new Vector2(target.X - man.Position.X, target.Z - man.Position.Z));
            Vector3 cf = camera.Forward;
            var fwd = Vector2.Normalize(new Vector2(cf.X, cf.Z));
            var right = new Vector2(fwd.Y, -fwd.X);
            Axes(Vector2.Dot(d, right), Vector2.Dot(d, fwd));
        });
        Release();
        return ok;
    }
}
