namespace Flimble.Platform;

/// <summary>
/// Reads an ALSA configuration file far enough to tell whether it may send the default device
/// somewhere new. The game opens only the default device (or, failing it, a card's own), so a
/// file that adds devices of its own (a rate converter, an upmixer, a named PulseAudio device)
/// gives it nowhere to play; one that redefines the default, or runs hooks that may load any
/// other file, might. A default sent to PulseAudio or PipeWire plays only through their server,
/// which is looked for by its socket, unless the file names a server of its own.
/// </summary>
internal static class AlsaConfigText
{
    /// <summary>The hook PulseAudio's plug-in installs: it makes PulseAudio the default only while a server runs.</summary>
    private static readonly string[] ServerOnlyHooks = ["pulse_load_if_running", "conf_pulse_hook_load_if_running"];

    private static readonly string[] ServerTypes = ["pulse", "pipewire"];

    public static bool MayChangeDefaultDevice(string text)
    {
        var tokens = AlsaTokens.Of(text);
        var hooks = false;
        var foreignHook = false;
        var setsDefault = false;
        var otherType = false;
        var anyType = false;
        var namesServer = false;
        var depth = 0;
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            var next = i + 1 < tokens.Count ? tokens[i + 1] : default;
            if (t.IsString) continue;
            switch (t.Text)
            {
                case "{" or "[":
                    depth++;
                    break;
                case "}" or "]":
                    depth = Math.Max(0, depth - 1);
                    break;
                case "@hooks":
                    hooks = true;
                    break;
                case "func" when next.Text is not null:
                    foreignHook |= !ServerOnlyHooks.Contains(next.Text);
                    break;
                case "type" when next.Text is not null:
                    anyType = true;
                    otherType |= !ServerTypes.Contains(next.Text);
                    break;
                case "server":
                    namesServer = true;
                    break;
                default:
                    setsDefault |= SetsDefaultAt(tokens, i, depth);
                    break;
            }
        }
        if (hooks && foreignHook) return true;
        return setsDefault && (!anyType || otherType || namesServer);
    }

    /// <summary>
    /// At the top of the file: pcm.!default, pcm.default, a value set under defaults.pcm or
    /// defaults.ctl, or devices defined in a block of their own ("pcm { … }", not read further);
    /// one level down, a !default (in such a block). Deeper, "pcm" is a device's own slave and
    /// "defaults.pcm.card" a reference to the default card.
    /// </summary>
    private static bool SetsDefaultAt(List<AlsaTokens.Token> tokens, int i, int depth)
    {
        bool Is(int at, string text) => at >= 0 && at < tokens.Count && !tokens[at].IsString && tokens[at].Text == text;
        return tokens[i].Text switch
        {
            "!" => depth <= 1 && Is(i + 1, "default"),
            "pcm" or "ctl" => depth == 0 && ((Is(i + 1, ".") && Is(i + 2, "default")) || Is(i + 1, "{")),
            "defaults" => depth == 0 && (Is(i + 1, "{") || (Is(i + 1, ".") && (Is(i + 2, "pcm") || Is(i + 2, "ctl")))),
            _ => false,
        };
    }
}

/// <summary>
/// ALSA's configuration syntax cut into words, quoted strings and the marks between them
/// (<c>{ } [ ] . ! = ; ,</c>); a # starts a comment to the end of its line, outside strings.
/// </summary>
internal static class AlsaTokens
{
    public readonly record struct Token(string Text, bool IsString);

    public static List<Token> Of(string text)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#')
            {
                while (i < text.Length && text[i] != '\n') i++;
                continue;
            }
            if (c is '"' or '\'')
            {
                var start = ++i;
                var value = new System.Text.StringBuilder();
                while (i < text.Length && text[i] != c)
                {
                    if (text[i] == '\\' && i + 1 < text.Length) i++;
                    value.Append(text[i++]);
                }
                i++;
                tokens.Add(new Token(value.ToString(), true));
                continue;
            }
            if (IsMark(c))
            {
                tokens.Add(new Token(c.ToString(), false));
                i++;
                continue;
            }
            var wordStart = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && !IsMark(text[i]) && text[i] is not ('"' or '\'' or '#')) i++;
            tokens.Add(new Token(text[wordStart..i], false));
        }
        return tokens;
    }

    private static bool IsMark(char c) => c is '{' or '}' or '[' or ']' or '.' or '!' or '=' or ';' or ',';
}
