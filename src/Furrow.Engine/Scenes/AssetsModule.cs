namespace Furrow.Engine;

/// <summary>The asset kinds scene files may refer to ("kind:name"), each resolved by the module that makes it.</summary>
public sealed class AssetsModule : EngineModule
{
    internal Dictionary<string, Func<string, object?>> Resolvers = new(StringComparer.Ordinal);
    internal Dictionary<string, Func<string, (object?, string?)>> Reasons = new(StringComparer.Ordinal);
    internal Dictionary<object, string> Names = new(ReferenceEqualityComparer.Instance);

    public override string Name => "assets";

    protected internal override void Activate() => Assets.Use(this);

    protected internal override void Deactivate() => Assets.Use(null);
}
