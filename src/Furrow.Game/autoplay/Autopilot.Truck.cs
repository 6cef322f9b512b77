/*
 * Runs the truck and harvester steps as coroutines, with TruckStep choosing the routine by action.
 * Pouring and tipping drive a route with Follow, brake with Halt, then hold the controls at zero
 * until the spout, heap or collect point shows the job is done. Reversing has its own steering
 * loop, because a pushed trailer must be steered through its hitch angle. Inner routines are
 * pumped by hand with MoveNext, so a step goes on only when the inner one has finished.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The truck's and the harvesters' steps: pouring into the trolley, tipping it out, backing it up.</summary>
public sealed partial class Autopilot
{
    private IEnumerator TruckStep(GuideStep s) => s.Action switch
    {
        GuideAction.PourCrop => PourCropStep(s),
        GuideAction.Tip => TipStep(s),
        GuideAction.Reverse => ReverseStep(s),
        GuideAction.WorkPart => WorkPartStep(s),
        _ => Unknown(s),
    };

    /// <summary>Tiles of a field still to be worked: their trigger is on.</summary>
    private static int TilesLeft(GameObject field)
    {
        int left = 0;
        Transform f = field.Transform;
        for (int i = 0; i < f.ChildCount; i++)
        {
            // Only direct children are looked at, and one without a BoxCollider is not counted as
            // work left.
            if (f.GetChild(i).GameObject.GetComponent<BoxCollider>() is { Enabled: true })
                left++;
        }
        return left;
    }

    private IEnumerator WorkPartStep(GuideStep s)
    {
        if (Car("field work") is not { } car)
            yield break;
        if (!s.Target.IsAlive())
        {
            Fail($"{CurrentStep}: the step names no field");
            yield break;
        }
        GameObject field = s.Target;
        List<Vector2> passes = FieldPasses.Plan(field, car.Transform.Position, s.Width);
        if (passes.Count == 0)
        {
            Fail($"{CurrentStep}: {field.Name} has no tiles to work");
            yield break;
        }
        GamePlayManager gm = _gm!;
        // Stops early once no tile is left. Running out of passes with tiles remaining is not a
        // failure here, unlike in FieldGoalStep: the step simply ends.
        IEnumerator go = Follow(car, passes, Or(s.Speed, 12f), Or(s.Arrive, 2.5f), () => gm.IsComplete || TilesLeft(field) == 0);
        while (go.MoveNext())
        {
            if (TraceDue)
                _detail = $"{TilesLeft(field)} tiles of {field.Name} left";
            yield return null;
        }
    }

    private IEnumerator PourCropStep(GuideStep s)
    {
        if (Car("pouring crop") is not { } car)
            yield break;
        CropHandOver? spout = car.GetComponentInChildren<CropHandOver>(true);
        CropHeap? heap = s.Target?.GetComponent<CropHeap>();
        if (spout is null || heap is null)
        {
            Fail($"{CurrentStep}: {car.Name} has no spout, or the step names no trolley (CropHeap)");
            yield break;
        }
        // Checked before driving, because with an empty tank the pouring loop below would end at
        // once and the step would pass without having poured.
        if (spout.Tank <= 0f)
        {
            Fail($"{CurrentStep}: {car.Name} has nothing in its tank to pour");
            yield break;
        }
        IEnumerator go = Follow(car, RouteOr(s), Or(s.Speed, 8f), Or(s.Arrive, 1.2f), null);
        while (go.MoveNext())
            yield return null;
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        // The loop only keeps the vehicle still while the spout does the pouring. It ends on an
        // empty tank or a full trolley, so crop may remain in the tank.
        while (spout.Tank > 0f && !heap.IsFull)
        {
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"pouring: {spout.Tank:0.0} left in the tank, the trolley holds {heap.Amount:0.0} of {heap.Capacity:0}{(spout.IsPouring ? "" : $", out of reach: the spout at ({spout.SpoutPosition.X:0.0}, {spout.SpoutPosition.Y:0.0}, {spout.SpoutPosition.Z:0.0}), the trolley at ({heap.Transform.Position.X:0.0}, {heap.Transform.Position.Y:0.0}, {heap.Transform.Position.Z:0.0})")}");
            Axes(0f, 0f);
            yield return null;
        }
    }

    private IEnumerator TipStep(GuideStep s)
    {
        if (Car("tipping") is not { } car)
            yield break;
        CropCollectPoint? point = s.Target?.GetComponent<CropCollectPoint>();
        if (point is null)
        {
            Fail($"{CurrentStep}: the step names no collect point (CropCollectPoint)");
            yield break;
        }
        // The count at the start is the baseline, so earlier deliveries do not satisfy this step:
        // with 2 already made, it waits for the third.
        int before = point.Deliveries;
        GamePlay_UiManager ui = _ui!;
        bool Taken() => point.Deliveries > before || ui.IsCompleted;
        IEnumerator go = Follow(car, RouteOr(s), Or(s.Speed, 12f), Or(s.Arrive, 1.5f), Taken);
        while (go.MoveNext())
            yield return null;
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        // Skipped when the delivery was already counted on the way in or while braking.
        while (!Taken())
        {
            if (TraceDue)
                _detail = $"standing in {s.Target!.Name} for the trolley to tip";
            Axes(0f, 0f);
            yield return null;
        }
    }

    /// <summary>The trailer hitched behind a vehicle: the body whose hinge holds the vehicle's body.</summary>
    private static Transform? TrailerOf(VehicleController car)
    {
        // Searched from the root because the trailer need not sit below the vehicle in the
        // hierarchy. The joint belongs to the trailer and points at the vehicle's body, so other
        // hinges are passed over.
        Transform root = car.Transform.Root;
        foreach (HingeJoint j in root.GetComponentsInChildren<HingeJoint>(true))
        {
            if (ReferenceEquals(j.ConnectedBody, car.Body))
                return j.Transform;
        }
        return null;
    }

    /// <summary>
    /// Compass-style degrees with height ignored: facing +Z gives 0, +X gives 90 and -X gives -90.
    /// </summary>
    private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Backs a trailer as a driver does: aims the trailer's tail at the next point, asks for the
    /// hitch angle that turns it that way, and steers the truck to hold that angle.
    /// </summary>
    private IEnumerator ReverseStep(GuideStep s)
    {
        if (Car("reversing") is not { } car)
            yield break;
        if (TrailerOf(car) is not { } trailer)
        {
            Fail($"{CurrentStep}: {car.Name} pulls no trolley");
            yield break;
        }
        TrolleyDock? dock = s.Target?.GetComponent<TrolleyDock>();
        List<Vector2> points = RouteOr(s);
        float arrive = Or(s.Arrive, 1f);
        float cruise = Or(s.Speed, 5f);
        int i = 0;
        // With no dock the comparison with true still holds, so the route alone ends the loop;
        // with one, docking early cuts the route short.
        while (i < points.Count && dock?.Completed != true)
        {
            Vector3 p = trailer.Position;
            Vector2 to = points[i] - new Vector2(p.X, p.Z);
            if (to.Length() < arrive)
            {
                i++;
                continue;
            }
            // Backing, the trolley's tail swings away from the side the truck is bent to, and the
            // bend grows by itself: ask for a small one and steer hard to hold it.
            float tail = Heading(-trailer.Forward);
            // Measured from the trailer's back end, since that end leads when reversing; 0 means
            // the point lies straight behind the trailer.
            float error = Mathf.DeltaAngle(tail, MathF.Atan2(to.X, to.Y) * Mathf.Rad2Deg);
            float hitch = Mathf.DeltaAngle(Heading(trailer.Forward), Heading(car.Transform.Forward));
            // The last point is exempt: there is no next one to move on to, so the trailer must
            // actually come within the arrival distance.
            if (MathF.Abs(error) > 100f && to.Length() < 8f && i < points.Count - 1)
            {
                // Gone past it on the way round: on to the next.
                i++;
                continue;
            }
            // Straightening starts above 28 degrees and runs down to 8, a gap that stops the truck
            // from switching between forward and back around one limit.
            if (MathF.Abs(hitch) > 28f)
            {
                // Nearly jack-knifed: pull forward until it straightens, then back again.
                Note(string.Create(CultureInfo.InvariantCulture, $"the trolley is bent {hitch:0} deg: pulling forward to straighten it"));
                // Come to rest before changing direction, here and again after the pull forward.
                IEnumerator brake = Halt(car);
                while (brake.MoveNext())
                    yield return null;
                while (MathF.Abs(Mathf.DeltaAngle(Heading(trailer.Forward), Heading(car.Transform.Forward))) > 8f)
                {
                    float h = Mathf.DeltaAngle(Heading(trailer.Forward), Heading(car.Transform.Forward));
                    // A positive angle means the truck points clockwise of the trailer, so it
                    // steers the other way at full lock, and coasts once its speed reaches 5.
                    Axes(-MathF.Sign(h), car.Speed < 5f ? 0.5f : 0f);
                    yield return null;
                }
                brake = Halt(car);
                while (brake.MoveNext())
                    yield return null;
                continue;
            }
            // The tail's error sets the wanted bend, capped at 12 degrees from an error of 20 up.
            // An error of 10 wants -6; with the hitch at 0 the steering then works out at 1.2 and
            // is clamped to full lock.
            float wanted = Math.Clamp(-error * 0.6f, -12f, 12f);
            float steer = Math.Clamp((hitch - wanted) / 5f, -1f, 1f);
            float speed = car.Speed;
            // Far from the wanted bend the truck backs at 3 at most, which gives the steering time
            // to correct it.
            float want = MathF.Abs(hitch - wanted) > 20f ? MathF.Min(cruise, 3f) : cruise;
            // Any forward roll is braked first. At a wanted speed of 5 the pedal is then -0.6
            // below 5, a light -0.15 from 5 to 6.5, and 0.2 above that to slow down.
            float pedal = car.Direction > 0 && speed > 0.5f ? -1f : speed < want ? -0.6f : speed > want + 1.5f ? 0.2f : -0.15f;
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"backing to point {i + 1}/{points.Count} ({points[i].X:0.#}, {points[i].Y:0.#}), tail off {error:0} deg, hitch {hitch:0} of {wanted:0} deg");
            Axes(steer, pedal);
            yield return null;
        }
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        // The dock needs the trolley to stay for a time, so the controls are held at zero until it
        // reports completion; without a dock the step ends at the halt.
        while (dock is not null && !dock.Completed)
        {
            if (TraceDue)
                _detail = string.Create(CultureInfo.InvariantCulture, $"standing in {s.Target!.Name} ({dock.Stay:0.0} of {dock.StayTime:0.0} s, inside {dock.Inside()})");
            Axes(0f, 0f);
            yield return null;
        }
    }
}
