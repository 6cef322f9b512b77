namespace Furrow.Engine;

/// <summary>Reads one family of field types from a scene file's JSON.</summary>
internal interface IFieldConverter
{
    bool Handles(Type type);

    /// <summary>The value for a field of <paramref name="type"/>; throws a located fault when the JSON does not fit.</summary>
    object? Read(JsonNode node, Type type, ConverterContext at);
}
