/*
 * Turns a type name from a scene file into a component type. Register adds an assembly to the
 * current scenes module and drops that module's name index, and the next Find rebuilds it. Find
 * returns null with a reason when a name is unknown or fits several types.
 */
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Component types that scene files may name, found by simple name in registered assemblies.</summary>
public static class ComponentTypes
{
    private static ScenesModule S => SceneManager.Module;


    public static void Register(Assembly assembly)
    {
        if (S.Assemblies.Add(assembly))
            S.ByName = null;
    }

    public static Type? Find(string name, out string? error)
    {
        error = null;
        S.ByName ??= Index();
        if (S.ByName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
                return list[0];
            error = $"'{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        error = $"'{name}' is not a component type";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly a in S.Assemblies)
        {
            foreach (Type t in s_componentsOf.GetOrAdd(a, ComponentsIn))
            {
                // Each type is listed under its short and its full name. With A.Door and B.Door
                // registered, "Door" is ambiguous while "A.Door" still finds one type.
                foreach (string key in new[] { t.Name, t.FullName! })
                {
                    if (!map.TryGetValue(key, out List<Type>? l))
                        map[key] = l = [];
                    // A type outside any namespace has equal short and full names; without this
                    // check it would be listed twice and look ambiguous.
                    if (!l.Contains(t))
                        l.Add(t);
                }
            }
        }
        return map;
    }

    // Scanning an assembly is the slow part; its answer never changes, so every engine shares it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Type[]> s_componentsOf = new();

    /// <summary>
    /// Transform is left out because the converters handle that name themselves before they call
    /// Find.
    /// </summary>
    private static Type[] ComponentsIn(Assembly a) =>
        [.. a.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) && !t.IsGenericTypeDefinition)];
}
