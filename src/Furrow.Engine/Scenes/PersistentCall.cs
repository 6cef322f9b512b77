using System.Reflection;

namespace Furrow.Engine;

/// <summary>One designer-set call in a <see cref="SceneEvent"/>: a method on an object or one of its components.</summary>
public sealed class PersistentCall
{
    public PersistentCall(GameObject target, Type? componentType, MethodInfo method, object? argument)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
        HasArgument = method.GetParameters().Length == 1;
        _args = HasArgument ? [argument] : null;
    }

    // The argument never changes and nothing writes to the array, so one serves every call.
    private readonly object?[]? _args;

    public GameObject Target { get; }

    /// <summary>Null when the method is on the object itself (SetActive and the like).</summary>
    public Type? ComponentType { get; }

    public MethodInfo Method { get; }

    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>A public instance method by name with zero or one parameter, or a property setter.</summary>
    public static MethodInfo? FindMethod(Type owner, string name, bool withArgument)
    {
        int want = withArgument ? 1 : 0;
        foreach (MethodInfo m in owner.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == name && m.GetParameters().Length == want && !m.IsGenericMethodDefinition)
                return m;
        }
        if (withArgument && owner.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } p)
            return p.GetSetMethod();
        return null;
    }

    internal void Invoke()
    {
        if (!Target.IsAlive())
            return;
        object? receiver = ComponentType is null ? Target : Target.GetComponent(ComponentType);
        if (receiver is null)
            return;
        try
        {
            Method.Invoke(receiver, _args);
        }
        catch (TargetInvocationException ex)
        {
            Log.Error($"{Method.DeclaringType?.Name}.{Method.Name} on '{Target.Name}' failed: {ex.InnerException}");
        }
    }

    internal PersistentCall CloneWith(CloneMap map) =>
        new(map.Remap(Target), ComponentType, Method, Argument is EngineObject eo ? map.Remap(eo) : Argument);
}
