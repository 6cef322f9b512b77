/*
 * Reads a bool only from JSON true or false; 0, "true" and null are faults.
 */
namespace Furrow.Engine;

internal sealed class BoolConverter : IFieldConverter
{
    public bool Handles(Type type) => type == typeof(bool);

    public object? Read(JsonNode node, Type type, ConverterContext at) =>
        node.Kind == JsonKind.Bool ? node.Bool : throw at.Bad(node, $"{node} is not true or false");
}
