/*
 * Parses a number's literal text as a long, then narrows it to the field's type, so the range
 * fault can name that type.
 */
using System.Globalization;

namespace Furrow.Engine;

/// <summary>The integer types, range-checked against the field's own type.</summary>
internal sealed class WholeNumberConverter : IFieldConverter
{
    public bool Handles(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        // Only a sign and digits are allowed, so 1.0 and 1e3 are refused.
        if (node.Kind != JsonKind.Number || !long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            throw at.Bad(node, $"{node} is not a whole number");
        try
        {
            // ChangeType throws on overflow instead of wrapping: 300 for a byte.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw at.Bad(node, $"{node} is out of range for {type.Name}");
        }
    }
}
