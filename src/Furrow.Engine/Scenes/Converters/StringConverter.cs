/*
 * Fills string fields: a JSON string gives its text, null stays null, and any other kind throws.
 */
namespace Furrow.Engine;

internal sealed class StringConverter : IFieldConverter
{
    public bool Handles(Type type) => type == typeof(string);

    public object? Read(JsonNode node, Type type, ConverterContext at) => node.Kind switch
    {
        JsonKind.String => node.Text,
        JsonKind.Null => null,
        _ => throw at.Bad(node, $"{node} is not a string"),
    };
}
