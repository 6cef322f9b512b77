namespace Furrow.Engine;

/// <summary>
/// {"asset": "kind:name"}, resolved through <see cref="Assets"/>. A component field may name
/// a prefab and get that component of its root.
/// </summary>
internal static class AssetReference
{
    /// <summary>Reads a reference object that has an "asset" member into a value of <paramref name="type"/>.</summary>
    public static object Read(JsonNode node, Type type, ConverterContext at)
    {
        JsonNode asset = node.Get("asset")!;
        if (asset.Kind != JsonKind.String)
            throw at.Bad(node, "asset: expected \"kind:name\"");
        object? value = Assets.Resolve(asset.Text!, out string? error);
        if (value is null)
            throw at.Bad(node, error ?? "unknown asset");
        if (!type.IsInstanceOfType(value))
        {
            if (value is GameObject prefabRoot && typeof(Component).IsAssignableFrom(type))
                return prefabRoot.GetComponent(type) ?? throw at.Bad(node, $"prefab '{asset.Text}' has no {type.Name}");
            throw at.Bad(node, $"asset '{asset.Text}' is a {value.GetType().Name}, not a {type.Name}");
        }
        return value;
    }
}
