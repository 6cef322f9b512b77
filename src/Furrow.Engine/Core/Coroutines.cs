/*
 * Drives iterator routines from one wait to the next. Start runs a routine at once through
 * Advance, which steps it until it ends or yields a wait, then files it in the module's Frame or
 * Fixed list. ResumeFrame and ResumeFixed later take those lists and advance what is due. Finish
 * is the one way a routine ends; it marks the routine done but leaves it in the wait lists, so
 * each pass skips entries that are already done.
 */
using System.Collections;

namespace Furrow.Engine;

/// <summary>Runs routines: resumed once per frame after the updates, or after a physics step.</summary>
internal static class Coroutines
{
    private static readonly CurrentSlot<RoutinesModule> s_module = new();

    private static RoutinesModule S => s_module.Value;

    internal static void Use(RoutinesModule? module) => s_module.Use(module);

    /// <summary>
    /// Includes routines stopped while waiting, until the next pass over their list drops them.
    /// </summary>
    public static int Count => S.Frame.Count + S.Fixed.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator? routine)
    {
        var co = new Coroutine(owner);
        if (routine is null || owner.Destroyed)
        {
            // The handle comes back already done, so a routine that yields it carries on without
            // waiting.
            co.IsDone = true;
            return co;
        }
        if (!owner.GameObject.ActiveInHierarchy || !owner.GameObject.Scene.IsLive)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive");
            co.IsDone = true;
            return co;
        }
        // Registered with the owner before the first step, so a StopAll made inside that step
        // finds it.
        co.Push(routine);
        (owner.Routines ??= []).Add(co);
        // Runs synchronously up to its first wait, as callers expect.
        Advance(co);
        return co;
    }

    public static void Stop(Behaviour owner, Coroutine? co)
    {
        // Only the behaviour that started a routine can stop it; another owner's handle is
        // ignored.
        if (co is null || co.Owner != owner)
            return;
        Finish(co);
    }

    public static void StopAll(Behaviour owner)
    {
        List<Coroutine>? list = owner.Routines;
        if (list is null)
            return;
        // Goes backwards because Finish removes the entry from this same list.
        for (int i = list.Count - 1; i >= 0; i--)
            Finish(list[i]);
    }

    private static void Finish(Coroutine co)
    {
        if (co.IsDone)
            return;
        co.IsDone = true;
        co.Clear();
        co.Owner.Routines?.Remove(co);
    }

    /// <summary>Resumes the routines whose wait is over, once per frame.</summary>
    public static void ResumeFrame()
    {
        if (S.Frame.Count == 0)
            return;
        // Routines that wait again land in the fresh list; two lists alternate so nothing allocates.
        List<Coroutine> run = S.Frame;
        // The swap must come before the loop: Advance adds to S.Frame, and adding to the list
        // being enumerated would throw.
        S.Frame = S.FrameSpare;
        foreach (Coroutine co in run)
        {
            if (co.IsDone)
                continue;
            if (IsReady(co))
                Advance(co);
            else
                S.Frame.Add(co);
        }
        run.Clear();
        // Emptied first, since the next pass makes it the live list and leftovers would be resumed
        // again.
        S.FrameSpare = run;
    }

    /// <summary>Resumes routines that waited for the physics step.</summary>
    public static void ResumeFixed()
    {
        if (S.Fixed.Count == 0)
            return;
        List<Coroutine> run = S.Fixed;
        S.Fixed = S.FixedSpare;
        foreach (Coroutine co in run)
        {
            if (!co.IsDone)
                Advance(co);
        }
        run.Clear();
        S.FixedSpare = run;
    }

    /// <summary>
    /// Only NextFrame looks at ResumeFrame, so a timed wait of zero seconds can end in the same
    /// frame it began. The small tolerance absorbs rounding: a WakeAt of 2 passes at 1.9999999995.
    /// A wait on another routine also ends when that one is stopped, because Finish sets IsDone
    /// either way.
    /// </summary>
    private static bool IsReady(Coroutine co) => co.Wait switch
    {
        WaitKind.NextFrame => Time.FrameCount >= co.ResumeFrame,
        WaitKind.ScaledTime => Time.ElapsedPrecise >= co.WakeAt - 1e-9,
        WaitKind.RealTime => Time.UnscaledElapsedPrecise >= co.WakeAt - 1e-9,
        WaitKind.Condition => Check(co),
        WaitKind.Routine => co.WaitingOn is null || co.WaitingOn.IsDone,
        _ => true,
    };

    private static bool Check(Coroutine co)
    {
        try
        {
            return co.Condition!() == co.ConditionValue;
        }
        catch (Exception ex)
        {
            CallbackErrors.Report(co.Owner, "routine wait condition", ex);
            Finish(co);
            // ResumeFrame puts the routine back in the list on false, and the next pass drops it
            // as done.
            return false;
        }
    }

    /// <summary>
    /// Loops because ending a nested routine, starting one, or yielding a finished one costs no
    /// frame; only a real wait leaves the loop early with the routine still alive.
    /// </summary>
    private static void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            // Tested before every step, so no routine code runs for a destroyed owner.
            if (co.Owner.Destroyed)
            {
                Finish(co);
                return;
            }
            IEnumerator top = co.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                CallbackErrors.Report(co.Owner, "routine", ex);
                Finish(co);
                return;
            }
            if (co.IsDone)
                return; // stopped from inside itself
            if (!moved)
            {
                // With an outer routine left, the loop resumes it right away, after the yield that
                // started the nested one.
                if (!co.Pop())
                {
                    Finish(co);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Park(co, WaitKind.NextFrame);
                    return;
                case WaitForSeconds w:
                    // Counted from the moment of the yield: at 10 s elapsed, a 2.5 s wait is due
                    // at 12.5 s and resumes in the first frame pass from then on.
                    co.WakeAt = Time.ElapsedPrecise + w.Seconds;
                    Park(co, WaitKind.ScaledTime);
                    return;
                case WaitForSecondsRealtime w:
                    co.WakeAt = Time.UnscaledElapsedPrecise + w.Seconds;
                    Park(co, WaitKind.RealTime);
                    return;
                case WaitForFixedUpdate:
                    co.Wait = WaitKind.FixedUpdate;
                    // Bypasses Park because ResumeFixed takes everything in this list without a
                    // readiness test.
                    S.Fixed.Add(co);
                    return;
                case WaitUntil w:
                    co.Condition = w.Condition;
                    co.ConditionValue = true;
                    Park(co, WaitKind.Condition);
                    return;
                case WaitWhile w:
                    co.Condition = w.Condition;
                    co.ConditionValue = false;
                    Park(co, WaitKind.Condition);
                    return;
                case Coroutine other:
                    if (other.IsDone)
                        continue;
                    co.WaitingOn = other;
                    Park(co, WaitKind.Routine);
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                default:
                    // A yielded value of any other type waits one frame, as null does.
                    Park(co, WaitKind.NextFrame);
                    return;
            }
        }
    }

    private static void Park(Coroutine co, WaitKind kind)
    {
        co.Wait = kind;
        // A routine parked during the updates of frame 10 gets 11, so the resume pass later in
        // frame 10 leaves it waiting.
        co.ResumeFrame = Time.FrameCount + 1;
        S.Frame.Add(co);
    }
}
