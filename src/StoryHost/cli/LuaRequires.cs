namespace StoryHost.Cli;

/// <summary>
/// The `require` calls of a Lua text, found by reading its tokens (so comments and strings are not taken for code):
/// each with its line and the module name when it is written as a constant, null when it is computed at run time.
/// </summary>
public static class LuaRequires
{
    public static List<(int Line, string? Name)> Find(string text)
    {
        var tokens = Tokens(text);
        var found = new List<(int, string?)>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Kind != 'n' || t.Text != "require") continue;
            // a field of that name (M.require, obj:require) is not the global
            if (i > 0 && tokens[i - 1].Kind == 'p' && tokens[i - 1].Text is "." or ":") continue;
            var next = i + 1 < tokens.Count ? tokens[i + 1] : default;
            if (next.Kind == 's') found.Add((t.Line, next.Text));
            else if (next.Kind == 'p' && next.Text == "(")
            {
                var arg = i + 2 < tokens.Count ? tokens[i + 2] : default;
                var close = i + 3 < tokens.Count ? tokens[i + 3] : default;
                found.Add((t.Line, arg.Kind == 's' && close.Kind == 'p' && close.Text == ")" ? arg.Text : null));
            }
            else if (next.Kind != 0) found.Add((t.Line, null));
        }
        return found;
    }

    /// <summary>Names ('n'), strings with their escapes read ('s'), punctuation ('p'), numbers ('d').</summary>
    private static List<(char Kind, string Text, int Line)> Tokens(string s)
    {
        var list = new List<(char, string, int)>();
        var line = 1;
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n') { line++; i++; continue; }
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '-' && i + 1 < s.Length && s[i + 1] == '-')
            {
                i += 2;
                if (LongBracket(s, i) is { } level) i = SkipLong(s, i, level, ref line, out _);
                else while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '[' && LongBracket(s, i) is { } lv)
            {
                var start = line;
                i = SkipLong(s, i, lv, ref line, out var body);
                list.Add(('s', body, start));
                continue;
            }
            if (c is '"' or '\'')
            {
                var start = line;
                var sb = new System.Text.StringBuilder();
                i++;
                while (i < s.Length && s[i] != c && s[i] != '\n')
                {
                    if (s[i] == '\\' && i + 1 < s.Length)
                    {
                        // an escaped character stands as itself here; an escape in a module name is not worth more
                        if (s[i + 1] == '\n') line++;
                        sb.Append(s[i + 1]);
                        i += 2;
                    }
                    else sb.Append(s[i++]);
                }
                i++;
                list.Add(('s', sb.ToString(), start));
                continue;
            }
            if (char.IsLetter(c) || c == '_')
            {
                var start = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_')) i++;
                list.Add(('n', s[start..i], line));
                continue;
            }
            if (char.IsDigit(c))
            {
                var start = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '.')) i++;
                list.Add(('d', s[start..i], line));
                continue;
            }
            list.Add(('p', c.ToString(), line));
            i++;
        }
        return list;
    }

    /// <summary>The level of a long bracket ("[[" is 0, "[==[" is 2) opening at <paramref name="at"/>, or none.</summary>
    private static int? LongBracket(string s, int at)
    {
        if (at >= s.Length || s[at] != '[') return null;
        var j = at + 1;
        while (j < s.Length && s[j] == '=') j++;
        return j < s.Length && s[j] == '[' ? j - at - 1 : null;
    }

    private static int SkipLong(string s, int at, int level, ref int line, out string body)
    {
        var open = at + level + 2;
        var close = "]" + new string('=', level) + "]";
        var end = s.IndexOf(close, open, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        body = s[open..end];
        foreach (var ch in body) if (ch == '\n') line++;
        return Math.Min(s.Length, end + close.Length);
    }
}
