/*
 * Drives the field-work and collecting steps as coroutines that hand control back at every yield
 * and steer through the shared vehicle helpers Follow, Halt and Axes. FieldWorkStep picks the
 * routine. A goal step drives its passes until the goal counts as worked, and a collect step keeps
 * choosing the cheapest item left and driving at it. Missing parts end a step through Fail before
 * anything moves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Steps of levels whose field work comes in goals, or in things to collect.</summary>
public sealed partial class Autopilot
{
    private IEnumerator FieldWorkStep(GuideStep s) => s.Action switch
    {
        GuideAction.Collect => CollectStep(s),
        _ => FieldGoalStep(s),
    };

    private IEnumerator FieldGoalStep(GuideStep s)
    {
        if (Car("field work") is not { } car)
            yield break;
        GamePlayManager gm = _gm!;
        if (!s.Target.IsAlive() || gm.FieldGoals is not { } goals)
        {
            Fail($"{CurrentStep}: the step names no field, or the level has no field-work goals");
            yield break;
        }
        // A route of the guide's own (a harvester's wide turns) or passes laid out from the tiles.
        List<Vector2> passes = s.Route is { Length: > 0 } route ? [.. route] : FieldPasses.Plan(s.Target, car.Transform.Position, s.Width);
        // A CropHeap may have an empty plan, since it is filled by standing beside it in the wait
        // further down rather than by driving over tiles.
        if (passes.Count == 0 && s.Target.GetComponent<CropHeap>() is null)
        {
            Fail($"{CurrentStep}: {s.Target.Name} has no tiles to work");
            yield break;
        }
        GameObject field = s.Target;
        // Level completion counts as done too, so a level that ends during the passes is not
        // reported as a failed goal.
        bool Done() => goals.IsWorked(field) || gm.IsComplete;
        IEnumerator go = Follow(car, passes, Or(s.Speed, 12f), Or(s.Arrive, 2.5f), Done);
        while (go.MoveNext())
        {
            // Appended rather than assigned, to keep the driving text already in _detail.
            if (TraceDue)
                _detail += string.Create(CultureInfo.InvariantCulture, $", goal {goals.Current + 1} of {goals.Goals.Length}: {goals.Worked} of {goals.AmountOf(goals.Current):0}");
            yield return null;
        }
        IEnumerator stop = Halt(car);
        while (stop.MoveNext())
            yield return null;
        // A trolley to fill: stand beside it while the spout pours.
        if (field.GetComponent<CropHeap>() is { } heap)
        {
            // Only Done ends this wait, so the failure check after it can fire only for a field
            // without a heap.
            while (!Done())
            {
                if (TraceDue)
                    _detail = string.Create(CultureInfo.InvariantCulture, $"standing while {field.Name} fills ({heap.Amount:0.0} of {goals.AmountOf(goals.Current):0})");
                Axes(0f, 0f);
                yield return null;
            }
        }
        if (!Done())
            Fail($"{CurrentStep}: every pass over {field.Name} was driven but its goal is not done ({goals.Worked} of {goals.AmountOf(goals.Current):0} tiles)");
    }

    private IEnumerator CollectStep(GuideStep s)
    {
        if (Car("collecting") is not { } car)
            yield break;
        PickUpTally? tally = s.Target?.GetComponent<PickUpTally>();
        if (tally is null)
        {
            Fail($"{CurrentStep}: the step names nothing to collect (a PickUpTally)");
            yield break;
        }
        GamePlay_UiManager ui = _ui!;
        float cruise = Or(s.Speed, 12f);
        float arrive = Or(s.Arrive, 0.8f);
        // The choice is made afresh after each drive, from where the vehicle then stands; a null
        // choice means nothing is left and ends the step.
        while (!ui.IsCompleted && NextPickUp(car.Transform, tally) is { } next)
        {
            var at = new Vector2(next.Transform.Position.X, next.Transform.Position.Z);
            // The drive is cut short once the item has switched itself off, so the vehicle need
            // not reach its exact centre.
            IEnumerator go = Follow(car, [at], cruise, arrive, () => !next.GameObject.ActiveSelf || ui.IsCompleted);
            while (go.MoveNext())
            {
                if (TraceDue)
                    _detail += $", {tally.Left} left to collect";
                yield return null;
            }
        }
    }

    /// <summary>The nearest thing left, counting a turn-round as extra distance.</summary>
    private static PickUpOnTouch? NextPickUp(Transform car, PickUpTally tally)
    {
        PickUpOnTouch? best = null;
        float bestCost = float.MaxValue;
        Vector3 f = car.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        foreach (PickUpOnTouch p in tally.GetComponentsInChildren<PickUpOnTouch>())
        {
            Vector3 d = p.Transform.Position - car.Position;
            float turn = MathF.Abs(Mathf.DeltaAngle(heading, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg));
            // Each degree of turn costs 0.12 m, so an item straight behind carries 21.6 m extra:
            // one 5 m behind costs 26.6 and loses to one 20 m dead ahead.
            float cost = new Vector2(d.X, d.Z).Length() + (turn * 0.12f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = p;
            }
        }
        return best;
    }
}
