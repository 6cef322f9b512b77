using System.Text;

namespace Furrow.Game;

/// <summary>
/// Level texts name controls as <c>{key:NAME}</c>, NAME a control of <see cref="ControlBindings.Actions"/>
/// (any case), <c>Brake</c> (= Reverse), <c>Gas</c> (= Drive) or <c>Move</c> (the four driving keys, or the
/// left stick). When shown, a token reads as the key or gamepad button bound now, as the on-screen
/// prompts name it; an unknown name reads as itself, and the content check reports it.
/// </summary>
public static class ControlText
{
    public const string Open = "{key:";

    /// <summary>What a control the gamepad has no button for reads as.</summary>
    public const string Unbound = "(unbound)";

    public static bool HasTokens(string? text) => text is not null && text.Contains(Open, StringComparison.Ordinal);

    /// <summary>The text for the device in use now.</summary>
    public static string Expand(string? text) => Expand(text, HasTokens(text) && KeyPrompt.UsingPad);

    /// <summary>The text with every token replaced; a text without tokens comes back as the same string.</summary>
    public static string Expand(string? text, bool pad)
    {
        if (text is null)
            return "";
        int at = text.IndexOf(Open, StringComparison.Ordinal);
        if (at < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        int from = 0;
        while (at >= 0)
        {
            sb.Append(text, from, at - from);
            int start = at + Open.Length;
            int close = text.IndexOf('}', start);
            if (close < 0)
            {
                // Unclosed: the rest reads as written, without the token's opening.
                sb.Append(text, start, text.Length - start);
                return sb.ToString();
            }
            string name = text[start..close].Trim();
            sb.Append(Name(name, pad) ?? name);
            from = close + 1;
            at = text.IndexOf(Open, from, StringComparison.Ordinal);
        }
        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    /// <summary>The control a token names (aliases resolved); null for Move and unknown names.</summary>
    public static ControlAction? Action(string name)
    {
        string n = name.Trim();
        if (n.Equals("Brake", StringComparison.OrdinalIgnoreCase))
            n = "Reverse";
        else if (n.Equals("Gas", StringComparison.OrdinalIgnoreCase))
            n = "Drive";
        return Array.Find(ControlBindings.Actions, a => a.Name.Equals(n, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>What one token reads as on the keyboard or the gamepad; null when it names no control.</summary>
    public static string? Name(string name, bool pad)
    {
        if (name.Equals("Move", StringComparison.OrdinalIgnoreCase))
        {
            if (pad)
                return "Left stick";
            return string.Join(' ', Key("Drive"), Key("SteerLeft"), Key("Reverse"), Key("SteerRight"));
        }
        if (Action(name) is not { } a)
            return null;
        string label = KeyPrompt.Label(a, pad);
        return label == "–" ? Unbound : label;
    }

    private static string Key(string action) => KeyPrompt.Label(ControlBindings.Find(action)!, false);

    /// <summary>Every fault of the tokens in <paramref name="text"/>: a name no control has, a token left open.</summary>
    public static IEnumerable<string> Faults(string? text)
    {
        if (!HasTokens(text))
            yield break;
        int at = text!.IndexOf(Open, StringComparison.Ordinal);
        while (at >= 0)
        {
            int start = at + Open.Length;
            int close = text.IndexOf('}', start);
            if (close < 0)
            {
                yield return $"a control token is not closed: '{Snippet(text, at)}' (write {Open}NAME}})";
                yield break;
            }
            string name = text[start..close].Trim();
            if (!name.Equals("Move", StringComparison.OrdinalIgnoreCase) && Action(name) is null)
                yield return $"'{text[at..(close + 1)]}' names no control (one of Move, Brake, Gas, {string.Join(", ", ControlBindings.Actions.Select(a => a.Name))})";
            at = text.IndexOf(Open, close + 1, StringComparison.Ordinal);
        }
    }

    private static string Snippet(string text, int at) => text.Length - at > 24 ? text.Substring(at, 24) + "…" : text[at..];
}

/// <summary>
/// One shown text kept expanded for the device and bindings of the moment: read again only when its
/// source, the device in use or the bindings change, so a text on screen allocates nothing while steady.
/// </summary>
public sealed class LiveControlText
{
    private string _raw = "";
    private string _shown = "";
    private bool _pad;
    private int _version = -1;

    /// <summary>The text as written (tokens and all).</summary>
    public string Raw => _raw;

    /// <summary>The text as last handed out.</summary>
    public string Shown => _shown;

    /// <summary>The text has tokens, and the device or the bindings changed since it was expanded.</summary>
    public bool Stale => ControlText.HasTokens(_raw) && (KeyPrompt.UsingPad != _pad || ControlBindings.Version != _version);

    public string Get(string? raw)
    {
        raw ??= "";
        if (!ControlText.HasTokens(raw))
        {
            _raw = _shown = raw;
            return raw;
        }
        bool pad = KeyPrompt.UsingPad;
        if (!ReferenceEquals(raw, _raw) || pad != _pad || ControlBindings.Version != _version)
        {
            _raw = raw;
            _pad = pad;
            _shown = ControlText.Expand(raw, pad);
            // Read after the expansion: the bindings' first read may bump it.
            _version = ControlBindings.Version;
        }
        return _shown;
    }

    /// <summary>The text again for the device and bindings of now.</summary>
    public string Refresh() => Get(_raw);
}
