namespace Furrow.Engine;

/// <summary>A JSON value that remembers where it stood in its file.</summary>
public sealed class JsonNode
{
    public JsonKind Kind { get; init; }

    public int Line { get; init; }

    public int Column { get; init; }

    /// <summary>The string's value, or a number's literal text.</summary>
    public string? Text { get; init; }

    public bool Bool { get; init; }

    // Made on first use: most nodes are strings and numbers, and a scene has tens of thousands.
    private List<JsonNode>? _items;
    private List<JsonMember>? _members;

    public List<JsonNode> Items => _items ??= [];

    public List<JsonMember> Members => _members ??= [];

    public JsonNode? Get(string key)
    {
        if (_members is null)
            return null;
        foreach (JsonMember m in _members)
        {
            if (m.Key == key)
                return m.Value;
        }
        return null;
    }

    public string Where(string file) => $"{file}:{Line}:{Column}";

    public override string ToString() => Kind switch
    {
        JsonKind.String => '"' + Text + '"',
        JsonKind.Number => Text ?? "",
        JsonKind.Bool => Bool ? "true" : "false",
        JsonKind.Null => "null",
        JsonKind.Array => "an array",
        _ => "an object",
    };
}

public sealed record JsonMember(string Key, JsonNode Value, int Line, int Column);
