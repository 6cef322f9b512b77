namespace Furrow.Engine;

/// <summary>
/// The readers for every kind of field a scene file can set. The first that handles a type
/// reads it, so narrow kinds stand before the records catch-all; a new kind of field is one
/// converter and one line here.
/// </summary>
internal static class FieldConverters
{
    private static readonly IFieldConverter[] s_converters =
    [
        new NullableConverter(),
        new StringConverter(),
        new BoolConverter(),
        new RealConverter(),
        new WholeNumberConverter(),
        new EnumConverter(),
        new VectorConverter(),
        new SceneEventConverter(),
        new ReferenceConverter(),
        new ArrayConverter(),
        new ListConverter(),
        new RecordConverter(),
    ];

    public static object? Read(JsonNode node, Type type, ConverterContext at)
    {
        foreach (IFieldConverter c in s_converters)
        {
            if (c.Handles(type))
                return c.Read(node, type, at);
        }
        throw at.Bad(node, $"fields of type {type.Name} cannot be set from a scene file");
    }
}
