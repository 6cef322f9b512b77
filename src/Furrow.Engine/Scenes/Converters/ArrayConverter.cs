namespace Furrow.Engine;

/// <summary>T[]: a JSON array, each element read at Field[i]; null is an empty array.</summary>
internal sealed class ArrayConverter : IFieldConverter
{
    public bool Handles(Type type) => type.IsArray;

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        Type et = type.GetElementType()!;
        if (node.Kind == JsonKind.Null)
            return Array.CreateInstance(et, 0);
        if (node.Kind != JsonKind.Array)
            throw at.Bad(node, $"{node} is not an array");
        var arr = Array.CreateInstance(et, node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
            arr.SetValue(at.Read(node.Items[i], et, $"{at.Where}[{i}]"), i);
        return arr;
    }
}
