/*
 * Drives behaviours from waking to destruction. ActivateTree wakes and enables a tree,
 * EnableBehaviour enters a behaviour in the per-frame lists and the start queue, and the Run
 * methods, called from the phases ObjectsModule installs, work through those. Destroy only queues;
 * FlushDestroys passes the queue to DestroyImmediate, which disables, notifies and then marks.
 * State lives in the module given to Use and in flags on the objects themselves. Exceptions from
 * behaviour callbacks go to CallbackErrors instead of breaking off the walk.
 */
namespace Furrow.Engine;

/// <summary>
/// The object lifecycle: waking, enabling, per-frame lists, start queue and destruction, over the
/// current engine's <see cref="ObjectsModule"/>.
/// </summary>
internal static class Runtime
{
    // Called directly, not through Safe: a method group would allocate a delegate per call.
    private static readonly Action<Behaviour> s_update = static b =>
    {
        try
        {
            b.Update();
        }
        catch (Exception ex)
        {
            Failed(b, nameof(Behaviour.Update), ex);
        }
    };

    private static readonly Action<Behaviour> s_fixed = static b =>
    {
        try
        {
            b.FixedUpdate();
        }
        catch (Exception ex)
        {
            Failed(b, nameof(Behaviour.FixedUpdate), ex);
        }
    };

    private static readonly Action<Behaviour> s_late = static b =>
    {
        try
        {
            b.LateUpdate();
        }
        catch (Exception ex)
        {
            Failed(b, nameof(Behaviour.LateUpdate), ex);
        }
    };

    // Lifecycle callbacks go through these, not a method group: `b.OnEnable` as an Action is a new delegate each time.
    private static readonly Action<Behaviour> s_awake = static b => b.Awake();
    private static readonly Action<Behaviour> s_onEnable = static b => b.OnEnable();
    private static readonly Action<Behaviour> s_onDisable = static b => b.OnDisable();
    private static readonly Action<Behaviour> s_start = static b => b.Start();
    private static readonly Action<Behaviour> s_onDestroy = static b => b.OnDestroy();

    private static readonly CurrentSlot<ObjectsModule> s_objects = new();

    private static ObjectsModule S => s_objects.Value;

    public static BehaviourList Updaters => S.Updaters;

    public static BehaviourList FixedUpdaters => S.FixedUpdaters;

    public static BehaviourList LateUpdaters => S.LateUpdaters;

    internal static void Use(ObjectsModule? objects) => s_objects.Use(objects);

    /// <summary>
    /// Takes a ready-made delegate, such as the bound method Scheduler keeps for a delayed call;
    /// owner and what serve only the error report.
    /// </summary>
    public static void Safe(Action action, Behaviour owner, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Failed(owner, what, ex);
        }
    }

    private static void Call(Action<Behaviour> callback, Behaviour b, string what)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            Failed(b, what, ex);
        }
    }

    private static void Failed(Behaviour owner, string what, Exception ex) => CallbackErrors.Report(owner, what, ex);

    /// <summary>
    /// Only behaviours count, so an object without them is awake.
    /// </summary>
    public static bool IsAwake(GameObject go)
    {
        foreach (Component c in go.Components)
        {
            if (c is Behaviour { Awoken: false })
                return false;
        }
        return true;
    }

    /// <summary>Wakes and enables everything in an object's tree that is active in hierarchy.</summary>
    public static void ActivateTree(GameObject go)
    {
        // A child that is itself switched off ends the descent here, so its whole branch stays
        // asleep.
        if (go.Destroyed || !go.ActiveSelf)
            return;
        List<Component> comps = go.Components;
        // Indexing with Count read on each turn lets Awake or OnEnable add components, which are
        // then reached too; a foreach would throw on the changed list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.Destroyed)
                AwakeAndEnable(b);
            if (!go.ActiveInHierarchy)
                return; // a callback switched the object off again
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ActivateTree(children[i].GameObject);
            // A callback further down may have switched off this object or one above it, so the
            // remaining children must not be woken.
            if (!go.ActiveInHierarchy)
                return;
        }
    }

    public static void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so activation from inside Awake does not run it twice, and an
            // Awake that throws is not retried.
            b.Awoken = true;
            Call(s_awake, b, nameof(Behaviour.Awake));
        }
        // Awake runs even on a disabled behaviour; enabling is decided afterwards because Awake
        // may have disabled or destroyed it or switched its object off.
        if (b.Enabled && !b.EnabledState && !b.Destroyed && b.GameObject.ActiveInHierarchy)
            EnableBehaviour(b);
    }

    public static void DeactivateTree(GameObject go)
    {
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (b.EnabledState)
                    DisableBehaviour(b);
                // Outside the EnabledState test, so routines of an already disabled behaviour stop
                // too; DisableBehaviour alone does not stop them.
                Coroutines.StopAll(b);
            }
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
                DeactivateTree(children[i].GameObject);
        }
    }

    public static void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledState)
            return;
        // Set before anything else, so a nested enable returns at the guard and cannot enter the
        // behaviour in the lists twice.
        b.EnabledState = true;
        (bool update, bool fix, bool late) = CallbackKinds.Of(b.GetType());
        if (update)
            Updaters.Add(b);
        if (fix)
            FixedUpdaters.Add(b);
        if (late)
            LateUpdaters.Add(b);
        // StartQueued keeps a behaviour switched off and on again before RunStarts from being
        // queued twice; Started keeps Start from running again on later enables.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            S.StartQueue.Add(b);
        }
        // Called last, so if OnEnable disables the behaviour, DisableBehaviour finds complete list
        // entries to remove.
        Call(s_onEnable, b, nameof(Behaviour.OnEnable));
    }

    public static void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledState)
            return;
        // The start queue is left alone here: RunStarts drops the entry if the behaviour is still
        // off when its turn comes.
        b.EnabledState = false;
        Updaters.Remove(b);
        FixedUpdaters.Remove(b);
        LateUpdaters.Remove(b);
        Call(s_onDisable, b, nameof(Behaviour.OnDisable));
    }

    /// <summary>Runs pending first-frame callbacks. Disabled ones wait for their next enable.</summary>
    public static void RunStarts()
    {
        ObjectsModule st = S;
        // A Start may enable further behaviours; the loop repeats until theirs have run as well,
        // within the same call.
        while (st.StartQueue.Count > 0)
        {
            List<Behaviour> run = st.StartQueue;
            // Swapping in the spare list sends new entries there, so the list being enumerated
            // does not change, and both lists are reused without allocating.
            st.StartQueue = st.StartSpare;
            foreach (Behaviour b in run)
            {
                // Cleared before the checks, so a behaviour skipped because it is off can be
                // queued again by its next enable.
                b.StartQueued = false;
                if (b.Started || b.Destroyed)
                    continue;
                if (!b.EnabledState)
                    continue; // re-queued by EnableBehaviour
                b.Started = true;
                Call(s_start, b, nameof(Behaviour.Start));
            }
            run.Clear();
            st.StartSpare = run;
        }
    }

    public static void RunFixedUpdates() => FixedUpdaters.ForEach(s_fixed);

    public static void RunUpdates() => Updaters.ForEach(s_update);

    public static void RunLateUpdates() => LateUpdaters.ForEach(s_late);

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.Destroyed)
            return;
        if (obj is Transform)
        {
            Log.Error($"cannot destroy the transform of '{obj.Name}'; destroy its object instead");
            return;
        }
        // A delayed request leaves DestroyPending unset, so an immediate one can still come first;
        // the late entry then ends at the Destroyed test. Zero or negative delays go straight to
        // the queue.
        if (delay > 0f)
        {
            S.DelayedDestroys.Add((obj, Time.ElapsedPrecise + delay));
            return;
        }
        if (obj.DestroyPending)
            return;
        obj.DestroyPending = true;
        S.DestroyQueue.Add(obj);
    }

    /// <summary>End of frame: delayed destroys that are due join the queue, then the queue empties.</summary>
    public static void FlushDestroys()
    {
        ObjectsModule st = S;
        List<(EngineObject Obj, double Due)> delayed = st.DelayedDestroys;
        if (delayed.Count > 0)
        {
            double now = Time.ElapsedPrecise;
            // Runs backwards so RemoveAt does not skip an entry; when A and B are both due, B is
            // therefore queued before A.
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                if (delayed[i].Due <= now)
                {
                    EngineObject o = delayed[i].Obj;
                    delayed.RemoveAt(i);
                    Destroy(o, 0f);
                }
            }
        }
        // Destroy callbacks may queue more objects; these land in the swapped-in list and go in
        // the next pass of this same flush.
        while (st.DestroyQueue.Count > 0)
        {
            List<EngineObject> run = st.DestroyQueue;
            st.DestroyQueue = st.DestroySpare;
            foreach (EngineObject o in run)
                DestroyImmediate(o);
            run.Clear();
            st.DestroySpare = run;
        }
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { Destroyed: true }:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                Log.Error($"cannot destroy the transform of '{t.Name}'; destroy its object instead");
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                // Other engine objects have no callbacks to run here, so marking them is enough.
                obj.Destroyed = true;
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // In a live tree, enabled behaviours all get OnDisable before the first OnDestroy;
        // otherwise DestroyComponent disables each one just before its own OnDestroy.
        bool live = go.Scene.IsLive && go.ActiveInHierarchy;
        if (live)
            DeactivateTree(go);
        DestroyTree(go);
        go.Transform.DetachForDestroy();
    }

    /// <summary>
    /// Lets the components that stay switched off in a tree that just came on make what they will need
    /// when they come on (their turn usually comes in play, where nothing should be allocated).
    /// </summary>
    /// <param name="go">The tree's top.</param>
    /// <param name="active">Whether <paramref name="go"/> is on.</param>
    /// <param name="scene">A whole scene going live: only the cheap preparations (a scene holds every level's things).</param>
    internal static void PrepareSwitchedOff(GameObject go, bool active, bool scene = false)
    {
        if (go.Destroyed)
            return;
        List<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            // A component is off when its object or one above it is off, or when it is itself a
            // disabled behaviour; a scene going live also requires PreparesWithScene.
            if ((!active || c is Behaviour { Enabled: false }) && (!scene || c.PreparesWithScene))
                c.PrepareWhileOff();
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            // Once one level is off, active stays false for everything below it, whatever the
            // ActiveSelf of deeper children.
            PrepareSwitchedOff(child, active && child.ActiveSelf, scene);
        }
    }

    private static void DestroyTree(GameObject go)
    {
        // Children go first so a parent's destroy callback still sees its own components.
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);
        // No detaching here, since removing from Components would change the list being
        // enumerated.
        foreach (Component c in go.Components)
            DestroyComponent(c, detach: false);
        go.Destroyed = true;
    }

    private static void DestroyComponent(Component c, bool detach)
    {
        if (c.Destroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.EnabledState)
                DisableBehaviour(b);
            Coroutines.StopAll(b);
            // Only flags the pending calls as cancelled; their heap entries are released when
            // RunDue reaches them.
            Scheduler.Drop(b);
            // A behaviour that never woke gets no OnDestroy, so the callback can count on Awake
            // having been called.
            if (b.Awoken)
                Call(s_onDestroy, b, nameof(Behaviour.OnDestroy));
        }
        c.OnDestroyed();
        c.Destroyed = true;
        if (detach)
            c.GameObject.Components.Remove(c);
    }
}
