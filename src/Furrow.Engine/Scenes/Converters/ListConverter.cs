/*
 * Fills a new list of the field's own type, sending each element back through the shared
 * converters, so lists of records or references work too.
 */
using System.Collections;

namespace Furrow.Engine;

/// <summary>List&lt;T&gt;: a JSON array, each element read at Field[i]; null is an empty list.</summary>
internal sealed class ListConverter : IFieldConverter
{
    public bool Handles(Type type) => SceneData.IsList(type);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        // Created before the null check, so a JSON null gives an empty list.
        var list = (IList)Activator.CreateInstance(type)!;
        if (node.Kind == JsonKind.Null)
            return list;
        if (node.Kind != JsonKind.Array)
            throw at.Bad(node, $"{node} is not an array");
        Type et = type.GetGenericArguments()[0];
        for (int i = 0; i < node.Items.Count; i++)
            list.Add(at.Read(node.Items[i], et, $"{at.Where}[{i}]"));
        return list;
    }
}
