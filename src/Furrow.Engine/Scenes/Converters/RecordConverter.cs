using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Plain classes and structs of scene data: a JSON object whose keys are field names, each
/// read at Field.member. Unset fields keep the type's own defaults.
/// </summary>
internal sealed class RecordConverter : IFieldConverter
{
    public bool Handles(Type type) => SceneData.IsRecord(type);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        if (node.Kind == JsonKind.Null && !type.IsValueType)
            return null;
        if (node.Kind != JsonKind.Object)
            throw at.Bad(node, $"{node} is not an object of {type.Name}");
        object record = Activator.CreateInstance(type)!;
        foreach (JsonMember m in node.Members)
        {
            FieldInfo f = SceneData.Field(type, m.Key)
                ?? throw at.Fault(m, $"{at.Where}: {type.Name} has no field '{m.Key}'");
            f.SetValue(record, at.Read(m.Value, f.FieldType, at.Where + "." + m.Key));
        }
        return record;
    }
}
