namespace Furrow.Engine;

/// <summary>
/// The strings labels were set to from characters, looked up without making a new one: counters and
/// clocks go over the same few values again and again.
/// </summary>
internal static class LabelStrings
{
    // A bound per generation: a label fed ever new text (a message typed letter by letter) must not grow
    // this for ever. When the young generation is full the old one is dropped and the young one ages, so
    // what is still in use (a speedometer's readings, a clock's) lives on and is not made again.
    private const int Limit = 4096;
    private static Dictionary<string, string> s_young = new(StringComparer.Ordinal);
    private static Dictionary<string, string> s_old = new(StringComparer.Ordinal);
    private static Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_youngLookup = s_young.GetAlternateLookup<ReadOnlySpan<char>>();
    private static Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_oldLookup = s_old.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly Lock s_lock = new();

    public static string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return "";
        lock (s_lock)
        {
            if (s_youngLookup.TryGetValue(text, out string? known))
                return known;
            if (s_oldLookup.TryGetValue(text, out known))
            {
                Keep(known);
                return known;
            }
            string made = text.ToString();
            Keep(made);
            return made;
        }
    }

    private static void Keep(string s)
    {
        if (s_young.Count >= Limit)
        {
            (s_young, s_old) = (s_old, s_young);
            (s_youngLookup, s_oldLookup) = (s_oldLookup, s_youngLookup);
            s_young.Clear();
        }
        s_young[s] = s;
    }
}
