using System.Globalization;
using System.Text;

namespace Furrow.Engine.Services;

internal static class LogText
{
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
