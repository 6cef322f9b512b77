using System.Reflection;

namespace Furrow.Engine;

/// <summary>Component types that scene files may name, found by simple name in registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly HashSet<Assembly> s_assemblies = [typeof(Component).Assembly];
    private static Dictionary<string, List<Type>>? s_byName;

    public static void Register(Assembly assembly)
    {
        if (s_assemblies.Add(assembly))
            s_byName = null;
    }

    public static Type? Find(string name, out string? error)
    {
        error = null;
        s_byName ??= Index();
        if (s_byName.TryGetValue(name, out List<Type>? list))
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
        foreach (Assembly a in s_assemblies)
        {
            foreach (Type t in a.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t.IsGenericTypeDefinition)
                    continue;
                foreach (string key in new[] { t.Name, t.FullName! })
                {
                    if (!map.TryGetValue(key, out List<Type>? l))
                        map[key] = l = [];
                    if (!l.Contains(t))
                        l.Add(t);
                }
            }
        }
        return map;
    }
}
