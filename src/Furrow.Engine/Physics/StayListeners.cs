/*
 * Tells whether a pair needs stay callbacks by looking for a behaviour, on either collider's
 * object or either body's object, whose type overrides the matching stay method; reflection
 * results are cached per type, so later steps cost only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Stay callbacks every step cost a walk over components, so they go only where someone listens.</summary>
internal static class StayListeners
{
    private static readonly ConcurrentDictionary<Type, (bool Trigger, bool Collision)> s_types = new();

    public static bool Wanted(in ContactPair p, bool trigger) =>
        Any(p.A.GameObject, trigger) || Any(p.B.GameObject, trigger)
        || (p.BodyA is not null && Any(p.BodyA.GameObject, trigger))
        || (p.BodyB is not null && Any(p.BodyB.GameObject, trigger));

    private static bool Any(GameObject go, bool trigger)
    {
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                (bool t, bool c) = Of(b.GetType());
                // A type overriding just OnCollisionStay yields (false, true), so a trigger query
                // passes over it and keeps searching.
                if (trigger ? t : c)
                    return true;
            }
        }
        return false;
    }

    private static (bool Trigger, bool Collision) Of(Type type) => s_types.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An inherited method reports the class that declared it, so Behaviour here means no
        // subclass replaced the callback.
        bool Overrides(string name, Type arg) => t.GetMethod(name, flags, [arg])?.DeclaringType != typeof(Behaviour);
        return (Overrides(nameof(Behaviour.OnTriggerStay), typeof(Collider)), Overrides(nameof(Behaviour.OnCollisionStay), typeof(Collision)));
    });
}
