using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Delayed calls of methods by name, on scaled time. Pending calls sit in a heap ordered by
/// due time, so thousands of them cost nothing per frame until they come due.
/// </summary>
internal static class Scheduler
{
    private static readonly CurrentSlot<SchedulerModule> s_module = new();

    private static SchedulerModule S => s_module.Value;

    internal static void Use(SchedulerModule? module) => s_module.Use(module);

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static int PendingCount => S.Queue.Count;

    public static MethodInfo? FindMethod(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, AnyInstance | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null && m.ReturnType == typeof(void))
                    return m;
            }
            return null;
        });

    public static void Invoke(Behaviour target, string methodName, float delay, float repeat)
    {
        if (target.Destroyed)
            return;
        // A behaviour calls the same few names again and again (a level's timers, a blinking light):
        // the bound method is made once per name and the call records are pooled, so play allocates nothing.
        Dictionary<string, Action> bound = target.InvokeTargets ??= new(StringComparer.Ordinal);
        if (methodName is null || !bound.TryGetValue(methodName, out Action? action))
        {
            MethodInfo? method = methodName is null ? null : FindMethod(target.GetType(), methodName);
            if (method is null)
            {
                Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName} that cannot be called: no such parameterless method");
                return;
            }
            action = method.CreateDelegate<Action>(target);
            bound[methodName!] = action;
        }
        DelayedCall call = S.Free.Count > 0 ? S.Free.Pop() : new DelayedCall();
        call.Target = target;
        call.Name = methodName!;
        call.Method = action;
        call.Due = Time.ElapsedPrecise + Math.Max(0f, delay);
        call.Repeat = repeat;
        call.Cancelled = false;
        (target.Invokes ??= []).Add(call);
        S.Queue.Enqueue(call, (call.Due, S.Seq++));
    }

    public static void Cancel(Behaviour target, string? name)
    {
        List<DelayedCall>? list = target.Invokes;
        if (list is null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (name is null || list[i].Name == name)
            {
                list[i].Cancelled = true;
                list.RemoveAt(i);
            }
        }
    }

    public static bool IsInvoking(Behaviour target, string? name)
    {
        List<DelayedCall>? list = target.Invokes;
        if (list is null)
            return false;
        foreach (DelayedCall c in list)
        {
            if (name is null || c.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due by now; calls scheduled meanwhile wait for their time.</summary>
    public static void RunDue()
    {
        double now = Time.ElapsedPrecise;
        while (S.Queue.TryPeek(out DelayedCall? call, out (double Due, long Seq) key) && key.Due <= now)
        {
            S.Queue.Dequeue();
            if (call.Cancelled || call.Target.Destroyed)
            {
                Release(call);
                continue;
            }
            bool repeating = call.Repeat >= 0f;
            if (!repeating)
                call.Target.Invokes?.Remove(call);
            Runtime.Safe(call.Method, call.Target, call.Name);
            if (repeating && !call.Cancelled && !call.Target.Destroyed)
            {
                // A zero rate means every frame, not an endless loop within this one.
                call.Due = call.Repeat > 0f ? call.Due + call.Repeat : now + 1e-9;
                if (call.Due <= now)
                    call.Due = now + 1e-9;
                S.Queue.Enqueue(call, (call.Due, S.Seq++));
            }
            else if (!repeating || call.Cancelled)
            {
                // Out of the queue for good (a cancelled repeat is dropped from its owner's list already).
                if (repeating)
                    call.Target.Invokes?.Remove(call);
                Release(call);
            }
        }
    }

    private static void Release(DelayedCall call)
    {
        call.Target = null!;
        call.Method = null!;
        call.Name = "";
        S.Free.Push(call);
    }

    /// <summary>Forgets the calls of a destroyed behaviour.</summary>
    public static void Drop(Behaviour target) => Cancel(target, null);
}
