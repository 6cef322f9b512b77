/*
 * Reaches instance fields by name through reflection, and throws on an unknown name so that a
 * renamed field breaks the test.
 */
using System.Reflection;

namespace Furrow.Game.Tests.Camera;

/// <summary>Sets and reads the private scene-data fields a scene file would set.</summary>
internal static class Fields
{
    public static void Set(object target, string name, object? value) => Find(target, name).SetValue(target, value);

    public static T Get<T>(object target, string name) => (T)Find(target, name).GetValue(target)!;

    private static FieldInfo Find(object target, string name)
    {
        // GetField does not return private fields inherited from a base class, so each level is
        // searched in turn.
        for (Type? t = target.GetType(); t is not null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (f is not null)
                return f;
        }
        throw new ArgumentException(name);
    }
}
