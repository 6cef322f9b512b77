/*
 * Builds a SceneEvent with one PersistentCall per array element, in file order. In ReadCall each
 * step feeds the next: the target gives the object, the component picks the type that owns the
 * method, and the method's parameter type decides how arg is read. A mismatch throws a located
 * fault, so a partly read event is never returned.
 */
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// A <see cref="SceneEvent"/>: an array of {target, component, method, arg} calls, each
/// checked now against the target's public methods so a typo fails the load, not the click.
/// </summary>
internal sealed class SceneEventConverter : IFieldConverter
{
    public bool Handles(Type type) => type == typeof(SceneEvent);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        var ev = new SceneEvent();
        if (node.Kind == JsonKind.Null)
            return ev;
        if (node.Kind != JsonKind.Array)
            throw at.Bad(node, "an event is an array of calls");
        for (int i = 0; i < node.Items.Count; i++)
            ev.Calls.Add(ReadCall(node.Items[i], $"{at.Where}[{i}]", at));
        return ev;
    }

    /// <summary>
    /// Here "at" is the path of this call, such as Button.onClick[0], and "ctx" is the context that
    /// raises faults.
    /// </summary>
    private static PersistentCall ReadCall(JsonNode c, string at, ConverterContext ctx)
    {
        if (c.Kind != JsonKind.Object)
            throw ctx.Fault(c, at + ": expected {target, component, method, arg}");
        // Checked first, so a misspelt "arg" is reported by name instead of the call being read as
        // one without an argument.
        foreach (JsonMember m in c.Members)
        {
            if (m.Key is not ("target" or "component" or "method" or "arg"))
                throw ctx.Fault(m, $"{at}: unknown key \"{m.Key}\"");
        }
        JsonNode? target = c.Get("target");
        // A string is taken as an object path. An object goes through the reference reader, so
        // both "ref" and "asset" forms work, and that reader returns null only for a JSON null, so
        // go is set from here on.
        GameObject? go = target switch
        {
            { Kind: JsonKind.String } => ctx.FindByPath(target.Text!) ?? throw ctx.Fault(target, $"{at}.target: no object at '{target.Text}'"),
            { Kind: JsonKind.Object } => (GameObject?)ctx.Read(target, typeof(GameObject), at + ".target"),
            _ => throw ctx.Fault(c, at + ": missing target"),
        };
        // With no "component" key, the method is looked up on GameObject itself.
        Type owner = typeof(GameObject);
        if (c.Get("component") is { } comp)
        {
            if (comp.Kind != JsonKind.String)
                throw ctx.Fault(comp, at + ".component: expected a type name");
            owner = comp.Text == "GameObject" ? typeof(GameObject)
                : comp.Text == "Transform" ? typeof(Transform)
                : ComponentTypes.Find(comp.Text!, out string? error) ?? throw ctx.Fault(comp, $"{at}.component: {error}");
            // GameObject is not a component, so only other owners are looked for on the target.
            if (owner != typeof(GameObject) && go!.GetComponent(owner) is null)
                throw ctx.Fault(comp, $"{at}.component: '{go.Name}' has no {owner.Name}");
        }
        JsonNode? methodNode = c.Get("method");
        if (methodNode is null || methodNode.Kind != JsonKind.String)
            throw ctx.Fault(c, at + ": missing method");
        JsonNode? argNode = c.Get("arg");
        // The presence of "arg" chooses between a method with no parameter and one with a single
        // parameter, which is why GetParameters()[0] can be read below.
        MethodInfo method = PersistentCall.FindMethod(owner, methodNode.Text!, argNode is not null)
            ?? throw ctx.Fault(methodNode, $"{at}.method: {owner.Name} has no public method '{methodNode.Text}' taking {(argNode is null ? "no argument" : "one argument")}");
        object? arg = null;
        if (argNode is not null)
        {
            Type pt = method.GetParameters()[0].ParameterType;
            // Narrower than what the field converters can read: a double or an array parameter,
            // for example, is refused here.
            if (pt != typeof(int) && pt != typeof(float) && pt != typeof(bool) && pt != typeof(string) && !typeof(EngineObject).IsAssignableFrom(pt) && !pt.IsEnum)
                throw ctx.Fault(methodNode, $"{at}.method: an argument of type {pt.Name} cannot be stored in an event");
            arg = ctx.Read(argNode, pt, at + ".arg");
        }
        // A null component type tells the call that its method belongs to the GameObject.
        return new PersistentCall(go!, owner == typeof(GameObject) ? null : owner, method, arg);
    }
}
