/*
 * Finds by reflection which of the three update methods a behaviour type overrides, and caches the
 * answer per type so that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so idle ones cost nothing.</summary>
internal static class CallbackKinds
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed, bool Late)> s_cache = new();

    public static (bool Update, bool Fixed, bool Late) Of(Type type) => s_cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.LateUpdate))));

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        // A method declared with "new" is its own base definition, so it does not count; only a
        // true override traces back to Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
