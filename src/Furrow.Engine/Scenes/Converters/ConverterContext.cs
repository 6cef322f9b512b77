namespace Furrow.Engine;

/// <summary>
/// Where a value being read sits: the build (for the file name and references), the object
/// path and the field path, so every fault names all three.
/// </summary>
internal readonly struct ConverterContext(SceneBuild build, string objPath, string where)
{
    public string ObjPath { get; } = objPath;

    /// <summary>The field path: Type.field, then .member and [index] as the reader goes down.</summary>
    public string Where { get; } = where;

    /// <summary>Reads a value nested under this one (an element, a record member) at its own field path.</summary>
    public object? Read(JsonNode node, Type type, string where) =>
        FieldConverters.Read(node, type, new ConverterContext(build, ObjPath, where));

    /// <summary>A fault at a node, about this field.</summary>
    public SceneFileException Bad(JsonNode node, string message) => build.Fault(node, ObjPath, $"{Where}: {message}");

    /// <summary>A fault at a node with its own wording after the object path.</summary>
    public SceneFileException Fault(JsonNode node, string message) => build.Fault(node, ObjPath, message);

    /// <summary>A fault at a member's key.</summary>
    public SceneFileException Fault(JsonMember member, string message) =>
        new($"{build.FileName}:{member.Line}:{member.Column}: {ObjPath}: {message}");

    public GameObject? FindByPath(string path) => build.FindByPath(path);
}
