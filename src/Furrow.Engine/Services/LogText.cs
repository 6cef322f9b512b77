using System.Globalization;
using System.Text;

namespace Furrow.Engine.Services;

internal static class LogText
{
    /// <summary>A whole message as it can go to a terminal or a UTF-8 file: line breaks and tabs
    /// kept, every other control character (terminal escapes) and every lone surrogate escaped.</summary>
    public static string Line(string s)
    {
        int i = 0;
        while (i < s.Length && Safe(s, i))
            i += char.IsHighSurrogate(s[i]) ? 2 : 1;
        if (i >= s.Length)
            return s;
        var sb = new StringBuilder(s.Length + 16);
        sb.Append(s, 0, i);
        while (i < s.Length)
        {
            if (Safe(s, i))
            {
                int n = char.IsHighSurrogate(s[i]) ? 2 : 1;
                sb.Append(s, i, n);
                i += n;
            }
            else
            {
                sb.Append("\\u").Append(((int)s[i]).ToString("x4", CultureInfo.InvariantCulture));
                i++;
            }
        }
        return sb.ToString();
    }

    private static bool Safe(string s, int i)
    {
        char c = s[i];
        if (c is '\n' or '\t')
            return true;
        if (char.IsHighSurrogate(c))
            return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
        return !char.IsControl(c) && !char.IsSurrogate(c);
    }

    /// <summary>Outside text as it can go into one log line: control characters and lone
    /// surrogates escaped, long text cut.</summary>
    public static string Printable(string s, int maxLength = 120)
    {
        var sb = new StringBuilder(Math.Min(s.Length, maxLength) + 8);
        foreach (char c in s)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }
            if (char.IsControl(c) || char.IsSurrogate(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
