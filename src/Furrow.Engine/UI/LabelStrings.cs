namespace Furrow.Engine;

/// <summary>
/// The strings labels were set to from characters, looked up without making a new one: counters and
/// clocks go over the same few values again and again.
/// </summary>
internal static class LabelStrings
{
    // A bound: a label fed ever new text must not grow this for ever.
    private const int Limit = 4096;
    private static readonly Dictionary<string, string> s_strings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_lookup = s_strings.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly Lock s_lock = new();

    public static string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return "";
        lock (s_lock)
        {
            if (s_lookup.TryGetValue(text, out string? known))
                return known;
            if (s_strings.Count >= Limit)
                s_strings.Clear();
            string made = text.ToString();
            s_strings[made] = made;
            return made;
        }
    }
}
