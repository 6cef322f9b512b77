/*
 * Decides by reflection which fields of a type count as scene data, and deep-copies values made of
 * such fields. FieldsOf builds the field list once per type and keeps it in a shared thread-safe
 * cache. CopyFields walks that list and hands each value to CloneValue, which calls CopyFields
 * again for nested records, so the two recurse together. The CloneMap travels through the whole
 * recursion and decides what a reference to an engine object becomes in the copy. The type tests
 * here also steer SceneWriter.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Which fields of a type are scene data, and how to copy them.</summary>
public static class SceneData
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Public instance fields and private ones marked <see cref="SceneDataAttribute"/>, base types first.</summary>
    public static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // The walk stops at the engine's own base classes, so their fields are not in the list. It
        // runs from derived to base, hence the Reverse below.
        for (Type? c = t; c is not null && c != typeof(object) && c != typeof(EngineObject) && c != typeof(Component) && c != typeof(Behaviour); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly and const fields are skipped even when public, so a copy keeps whatever
                // its own constructor put in a readonly field.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSceneDataAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneDataAttribute)))
                    list.Add(f);
            }
        }
        return [.. list];
    });

    /// <summary>
    /// Matches the exact, case-sensitive name. Base types come first, so if a base and a derived
    /// type both list a field of that name, the base one is returned.
    /// </summary>
    public static FieldInfo? Field(Type type, string name)
    {
        foreach (FieldInfo f in FieldsOf(type))
        {
            if (f.Name == name)
                return f;
        }
        return null;
    }

    /// <summary>True for classes and structs that scene files write as nested records.</summary>
    public static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !t.IsArray && !IsList(t)
        && t.Namespace != "System.Numerics" && t != typeof(Color) && t != typeof(decimal)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The list comes from the source's type, so dest must be of that type or derive from it. A
    /// struct must be passed boxed, since SetValue writes into the box.
    /// </summary>
    internal static void CopyFields(object source, object dest, CloneMap map)
    {
        foreach (FieldInfo f in FieldsOf(source.GetType()))
            f.SetValue(dest, CloneValue(f.GetValue(source), map));
    }

    internal static object? CloneValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // Tested before the record case: an engine object is not cloned here, the map picks
            // the object to refer to.
            case EngineObject eo:
                return map.Remap(eo);
            case ICloneWithMap c:
                return c.CloneWith(map);
            case Array arr:
            {
                Type et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                    copy.SetValue(CloneValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when IsList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                    copy.Add(CloneValue(item, map));
                return copy;
            }
        }
        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || t.Namespace == "System.Numerics" || t == typeof(Color))
            return value;
        if (IsRecord(t))
        {
            object copy = t.IsValueType ? value : Activator.CreateInstance(t)!;
            if (t.IsValueType)
            {
                // Boxed copy: fields that hold references still need remapping.
                copy = RuntimeHelpersCopy(value);
            }
            // Fields that are not scene data differ by kind: a class copy has its constructor's
            // values, a struct copy has the source's.
            CopyFields(value, copy, map);
            return copy;
        }
        // What is left, such as a delegate or a class without a public parameterless constructor,
        // is shared with the source.
        return value;
    }

    private static object RuntimeHelpersCopy(object boxedStruct)
    {
        MethodInfo clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return clone.Invoke(boxedStruct, null)!;
    }
}
