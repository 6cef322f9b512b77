namespace Furrow.Engine;

/// <summary>
/// Named assets that scene files refer to as {"asset": "kind:name"}. Each kind has a
/// resolver registered by the module that makes it (clips by audio, meshes by rendering);
/// "prefab" is built in.
/// </summary>
public static class Assets
{
    private static readonly CurrentSlot<AssetsModule> s_module = new();

    private static AssetsModule S => s_module.Value;

    internal static void Use(AssetsModule? module) => s_module.Use(module);

    public static void Register(string kind, Func<string, object?> resolver) => S.Resolvers[kind] = resolver;

    /// <summary>A kind whose resolver says why a name does not resolve (a file with a fault in it).</summary>
    public static void Register(string kind, Func<string, (object? Asset, string? Error)> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        S.Reasons[kind] = resolver;
        S.Resolvers[kind] = name => resolver(name).Asset;
    }

    public static bool HasKind(string kind) => kind == "prefab" || S.Resolvers.ContainsKey(kind);

    public static IEnumerable<string> Kinds => S.Resolvers.Keys.Append("prefab");

    /// <summary>Resolves "kind:name"; null with a reason when it cannot.</summary>
    public static object? Resolve(string reference, out string? error)
    {
        error = null;
        int colon = reference.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == reference.Length - 1)
        {
            error = $"'{reference}' is not an asset reference of the form kind:name";
            return null;
        }
        string kind = reference[..colon];
        string name = reference[(colon + 1)..];
        object? asset;
        if (kind == "prefab")
        {
            asset = PrefabLibrary.Load(name, out error);
        }
        else if (S.Reasons.TryGetValue(kind, out Func<string, (object?, string?)>? reasoned))
        {
            (asset, string? why) = reasoned(name);
            if (asset is null)
                error = why ?? $"there is no {kind} asset named '{name}'";
        }
        else if (S.Resolvers.TryGetValue(kind, out Func<string, object?>? resolve))
        {
            asset = resolve(name);
            if (asset is null)
                error = $"there is no {kind} asset named '{name}'";
        }
        else
        {
            error = $"'{kind}' is not a kind of asset (known: {string.Join(", ", Kinds.Order(StringComparer.Ordinal))})";
            return null;
        }
        if (asset is not null)
            S.Names[asset] = reference;
        return asset;
    }

    /// <summary>The reference an asset was loaded by, for the scene writer.</summary>
    public static string? NameOf(object asset) => S.Names.TryGetValue(asset, out string? n) ? n : null;

    internal static void ClearResolvers()
    {
        S.Resolvers.Clear();
        S.Reasons.Clear();
    }
}
