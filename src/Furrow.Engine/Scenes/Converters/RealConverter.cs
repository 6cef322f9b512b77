/*
 * Reads a JSON number as a double and narrows it when the field is a float.
 */
using System.Globalization;

namespace Furrow.Engine;

/// <summary>float and double; a float that would overflow is a fault, not infinity.</summary>
internal sealed class RealConverter : IFieldConverter
{
    public bool Handles(Type type) => type == typeof(float) || type == typeof(double);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        if (node.Kind != JsonKind.Number)
            throw at.Bad(node, $"{node} is not a number");
        double d = double.Parse(node.Text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Checked before narrowing: 1e39 fits a double but is above float.MaxValue, about 3.4e38,
        // and the cast would give infinity.
        if (type == typeof(float) && (double.IsInfinity(d) || Math.Abs(d) > float.MaxValue))
            throw at.Bad(node, $"{node} is too large");
        // Without the cast to object, the conditional would widen the float and box a double for a
        // float field.
        return type == typeof(float) ? (object)(float)d : d;
    }
}
