namespace Furrow.Engine;

/// <summary>
/// Engine objects: {"ref": "Path/To/Object"} with an optional "component", or a named
/// asset {"asset": "kind:name"}. Paths resolve against the whole scene (or the prefab being
/// built), which is why fields are read only after every object exists.
/// </summary>
internal sealed class ReferenceConverter : IFieldConverter
{
    public bool Handles(Type type) => typeof(EngineObject).IsAssignableFrom(type);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        if (node.Kind == JsonKind.Null)
            return null;
        if (node.Kind != JsonKind.Object)
            throw at.Bad(node, $"{node} is not a reference ({{\"ref\": path}} or {{\"asset\": \"kind:name\"}})");
        if (node.Get("asset") is not null)
            return AssetReference.Read(node, type, at);
        JsonNode? refNode = node.Get("ref");
        if (refNode is null || refNode.Kind != JsonKind.String)
            throw at.Bad(node, "expected {\"ref\": \"Path/To/Object\"}");
        GameObject go = at.FindByPath(refNode.Text!) ?? throw at.Bad(refNode, $"no object at '{refNode.Text}'");
        Type want = type;
        if (node.Get("component") is { } compNode)
        {
            if (compNode.Kind != JsonKind.String)
                throw at.Bad(node, "component: expected a type name");
            want = compNode.Text == "Transform" ? typeof(Transform)
                : ComponentTypes.Find(compNode.Text!, out string? error) ?? throw at.Fault(compNode, $"{at.Where}.component: {error}");
            if (!type.IsAssignableFrom(want))
                throw at.Fault(compNode, $"{at.Where}.component: a {want.Name} does not fit a {type.Name} field");
        }
        if (want == typeof(GameObject) || want == typeof(EngineObject))
            return go;
        if (want == typeof(Transform))
            return go.Transform;
        return go.GetComponent(want) ?? throw at.Bad(refNode, $"'{refNode.Text}' has no {want.Name}");
    }
}
