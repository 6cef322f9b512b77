namespace Furrow.Engine;

/// <summary>A nullable value: null, or the underlying type read at the same field.</summary>
internal sealed class NullableConverter : IFieldConverter
{
    public bool Handles(Type type) => Nullable.GetUnderlyingType(type) is not null;

    public object? Read(JsonNode node, Type type, ConverterContext at) =>
        node.Kind == JsonKind.Null ? null : at.Read(node, Nullable.GetUnderlyingType(type)!, at.Where);
}
