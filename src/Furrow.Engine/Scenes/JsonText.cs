/*
 * Turns JSON text into a tree of JsonNode in one forward pass. Parse creates a Parser, which holds
 * the text, the read position and the line bookkeeping, and Value picks a reader by the first
 * character; Arr and Obj call Value again for what they contain. Each reader starts on its own
 * first character and leaves the position just after its last, and the caller skips the space
 * between. The first fault ends the parse with a SceneFileException that names file, line and
 * column.
 */
using System.Globalization;
using System.Text;

namespace Furrow.Engine;

/// <summary>
/// A small JSON reader for hand-written content: comments and trailing commas allowed,
/// and every value keeps its line and column so faults can point at them.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// Value recurses once per level, and a stack overflow cannot be caught in .NET, so depth is
    /// capped: the root is 0, and a value at depth 257 is refused.
    /// </summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// The file name is only used in faults; nothing is opened here.
    /// </summary>
    public static JsonNode Parse(string text, string file)
    {
        var p = new Parser(text, file);
        p.SkipSpace();
        JsonNode root = p.Value(0);
        p.SkipSpace();
        if (!p.AtEnd)
            throw p.Fault("unexpected text after the end of the document");
        return root;
    }

    private sealed class Parser(string text, string file)
    {
        private int _pos;
        private int _line = 1;
        /// <summary>
        /// Index in text of the current line's first character; it must move together with _line,
        /// or columns go wrong.
        /// </summary>
        private int _lineStart;

        public bool AtEnd => _pos >= text.Length;

        /// <summary>
        /// Counted from 1: with _lineStart at 10 and _pos at 14 the column is 5.
        /// </summary>
        private int Column => _pos - _lineStart + 1;

        /// <summary>
        /// Reports the current position; a fault about something already passed needs a saved line
        /// and column, or _pos set back.
        /// </summary>
        public SceneFileException Fault(string message) => new($"{file}:{_line}:{Column}: {message}");

        public void SkipSpace()
        {
            while (_pos < text.Length)
            {
                char c = text[_pos];
                if (c == '\n')
                {
                    _pos++;
                    _line++;
                    _lineStart = _pos;
                }
                else if (c is ' ' or '\t' or '\r' or '\uFEFF')
                {
                    _pos++;
                }
                else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '/')
                {
                    // Stops on the line break, not after it, so the next round of the loop counts
                    // the line.
                    while (_pos < text.Length && text[_pos] != '\n')
                        _pos++;
                }
                else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '*')
                {
                    // Kept so that an unclosed comment is reported where it opens, not at the end
                    // of the file.
                    int line = _line, col = Column;
                    // Skipping both opening characters keeps their star from counting as half of
                    // the closing pair.
                    _pos += 2;
                    while (true)
                    {
                        if (_pos + 1 >= text.Length)
                            throw new SceneFileException($"{file}:{line}:{col}: comment is never closed");
                        if (text[_pos] == '*' && text[_pos + 1] == '/')
                        {
                            _pos += 2;
                            break;
                        }
                        if (text[_pos] == '\n')
                        {
                            _line++;
                            _lineStart = _pos + 1;
                        }
                        _pos++;
                    }
                }
                else
                {
                    break;
                }
            }
        }

        public JsonNode Value(int depth)
        {
            if (depth > MaxDepth)
                throw Fault("nested too deeply");
            if (AtEnd)
                throw Fault("unexpected end of file");
            // Taken before reading, since the readers move _pos; the node points at its first
            // character.
            int line = _line, col = Column;
            char c = text[_pos];
            switch (c)
            {
                case '{':
                    return Obj(depth, line, col);
                case '[':
                    return Arr(depth, line, col);
                case '"':
                    return new JsonNode { Kind = JsonKind.String, Text = Str(), Line = line, Column = col };
                case 't':
                    Word("true");
                    return new JsonNode { Kind = JsonKind.Bool, Bool = true, Line = line, Column = col };
                case 'f':
                    Word("false");
                    return new JsonNode { Kind = JsonKind.Bool, Bool = false, Line = line, Column = col };
                case 'n':
                    Word("null");
                    return new JsonNode { Kind = JsonKind.Null, Line = line, Column = col };
                default:
                    // A number starts with a minus or a digit, so +5 and .5 are refused as
                    // unexpected characters.
                    if (c == '-' || char.IsAsciiDigit(c))
                        return new JsonNode { Kind = JsonKind.Number, Text = Num(), Line = line, Column = col };
                    throw Fault($"unexpected character '{c}'");
            }
        }

        private void Word(string w)
        {
            // Text that ends early simply compares unequal. What follows the word is left to the
            // caller, so truex fails at the x.
            if (string.CompareOrdinal(text, _pos, w, 0, w.Length) != 0)
                throw Fault($"expected '{w}'");
            _pos += w.Length;
        }

        private string Num()
        {
            int start = _pos;
            if (text[_pos] == '-')
                _pos++;
            // Gathers anything that could belong to a number and lets double.TryParse judge it:
            // 1-2 is taken whole and refused, rather than read as 1 with something left over.
            while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] is '.' or 'e' or 'E' or '+' or '-'))
                _pos++;
            string s = Shared(text.AsSpan(start, _pos - start));
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                // Back to the first character, so the fault's column is where the number begins.
                _pos = start;
                throw Fault($"'{s}' is not a number");
            }
            // The literal is returned, not the double, so a converter can parse it for its own
            // type without losing digits, as a large long would.
            return s;
        }

        private static readonly System.Buffers.SearchValues<char> s_stringEnds = System.Buffers.SearchValues.Create("\"\\\n");

        // Keys and short values repeat through a file ("name", "pos", "Box"): one string each.
        private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

        private string Str()
        {
            _pos++; // opening quote
            // Most strings have no escapes: take them straight from the text.
            int end = text.AsSpan(_pos).IndexOfAny(s_stringEnds);
            // The first quote, backslash or line break decides: a quote means the text up to it is
            // plain. Otherwise _pos has not moved, and the loop below reads the string again from
            // its start, also when none was found and end is -1.
            if (end >= 0 && text[_pos + end] == '"')
            {
                string plain = Shared(text.AsSpan(_pos, end));
                _pos += end + 1;
                return plain;
            }
            var sb = new StringBuilder();
            while (true)
            {
                if (AtEnd)
                    throw Fault("string is never closed");
                char c = text[_pos++];
                if (c == '"')
                    return sb.ToString();
                if (c == '\n')
                    throw Fault("line break inside a string");
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                if (AtEnd)
                    throw Fault("string is never closed");
                char e = text[_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ushort u))
                            throw Fault("bad \\u escape");
                        sb.Append((char)u);
                        _pos += 4;
                        break;
                    default:
                        _pos--;
                        throw Fault($"unknown escape '\\{e}'");
                }
            }
        }

        private string Shared(ReadOnlySpan<char> span)
        {
            if (span.Length > 32)
                return span.ToString();
            // Looks up by span, so a repeated string costs no allocation; this needs a comparer
            // that supports spans, as StringComparer.Ordinal does.
            Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!lookup.TryGetValue(span, out string? s))
            {
                s = span.ToString();
                lookup[span] = s;
            }
            return s;
        }

        private JsonNode Arr(int depth, int line, int col)
        {
            var node = new JsonNode { Kind = JsonKind.Array, Line = line, Column = col };
            _pos++;
            while (true)
            {
                SkipSpace();
                if (AtEnd)
                    throw Fault("array is never closed");
                // Also reached after a comma, which is what allows a trailing one: [1,] has one
                // item. [,] fails, because Value does not accept the comma.
                if (text[_pos] == ']')
                {
                    _pos++;
                    return node;
                }
                node.Items.Add(Value(depth + 1));
                SkipSpace();
                if (AtEnd)
                    throw Fault("array is never closed");
                if (text[_pos] == ',')
                    _pos++;
                else if (text[_pos] != ']')
                    throw Fault("expected ',' or ']'");
            }
        }

        private static bool HasKey(List<JsonMember> members, string key)
        {
            foreach (JsonMember m in members)
            {
                if (m.Key == key)
                    return true;
            }
            return false;
        }

        private JsonNode Obj(int depth, int line, int col)
        {
            var node = new JsonNode { Kind = JsonKind.Object, Line = line, Column = col };
            // Small objects compare keys directly; past a few keys a set keeps the check linear.
            HashSet<string>? keys = null;
            _pos++;
            while (true)
            {
                SkipSpace();
                if (AtEnd)
                    throw Fault("object is never closed");
                if (text[_pos] == '}')
                {
                    _pos++;
                    return node;
                }
                if (text[_pos] != '"')
                    throw Fault("expected a quoted key");
                // The key's own position, kept apart from its value's, for faults about the key
                // itself.
                int kl = _line, kc = Column;
                string key = Str();
                // At the ninth key the set is filled from the eight already accepted; from then on
                // Add both tests and records the key.
                if (keys is null && node.Members.Count >= 8)
                {
                    keys = new HashSet<string>(StringComparer.Ordinal);
                    foreach (JsonMember m in node.Members)
                        keys.Add(m.Key);
                }
                if (keys is null ? HasKey(node.Members, key) : !keys.Add(key))
                    throw new SceneFileException($"{file}:{kl}:{kc}: key \"{key}\" appears twice");
                SkipSpace();
                if (AtEnd || text[_pos] != ':')
                    throw Fault("expected ':'");
                _pos++;
                SkipSpace();
                node.Members.Add(new JsonMember(key, Value(depth + 1), kl, kc));
                SkipSpace();
                if (AtEnd)
                    throw Fault("object is never closed");
                if (text[_pos] == ',')
                    _pos++;
                else if (text[_pos] != '}')
                    throw Fault("expected ',' or '}'");
            }
        }
    }
}
