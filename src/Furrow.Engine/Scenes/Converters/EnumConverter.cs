/*
 * Turns a JSON string or whole number into a value of the field's enum type.
 */
using System.Globalization;

namespace Furrow.Engine;

/// <summary>An enum by its exact member name, or by number.</summary>
internal sealed class EnumConverter : IFieldConverter
{
    public bool Handles(Type type) => type.IsEnum;

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        if (node.Kind == JsonKind.String)
        {
            // Names are compared first because Enum.Parse alone would also take numeric text such
            // as "3" or a comma-separated list.
            foreach (string name in Enum.GetNames(type))
            {
                if (name == node.Text)
                    return Enum.Parse(type, name);
            }
            throw at.Bad(node, $"'{node.Text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        // Text such as 1.5 or 1e2, or a value beyond int, fails to parse and reaches the fault
        // below.
        if (node.Kind == JsonKind.Number && int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv))
            return Enum.ToObject(type, iv);
        throw at.Bad(node, $"{node} is not a {type.Name}");
    }
}
