/*
 * Turns a locale code into a device language, either one handed in by a caller or the one found in
 * the process's environment variables, which is where AppEnvironment gets its default language.
 * FromEnvironment picks a single variable and passes its value to FromLocale, which strips the
 * code down to its language part and looks that up in a fixed table. Chinese is decided in code
 * instead, because its script depends on the parts after the language.
 */
namespace StoryHost.Platform.Core.App;

/// <summary>Maps locale codes ("zh_CN.UTF-8", "en-US", "zh-TW") to device languages.</summary>
public static class LanguageCodes
{
    /// <summary>
    /// Keys are the bare language part, without region. Several codes may share one language, as
    /// nb, nn and no do; a key entered twice would silently keep the later value.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> _byPrefix = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale code; Unknown for an empty or unrecognised one ("C", "POSIX").</summary>
    public static SystemLanguage FromLocale(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.Unknown;
        var s = code.Trim();
        // The encoding or modifier goes before the split, since it can hold a dash itself:
        // "zh_CN.UTF-8" becomes "zh_CN", then the parts "zh" and "CN".
        var cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Reached by codes with nothing before the cut or only separators, such as ".UTF-8" or
        // "_"; parts[0] would throw on them.
        if (parts.Length == 0) return SystemLanguage.Unknown;
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            // Any later part may decide, so "zh-TW" and "zh-Hant" both give Traditional, while a
            // bare "zh" or "zh-SG" gives Simplified.
            var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
            if (rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO") || rest.Contains("HANT")) return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return _byPrefix.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }

    /// <summary>The language of the process's environment (LC_ALL, LC_MESSAGES, LANG).</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            // The first non-empty variable settles it, even when unrecognised: LC_ALL=C yields
            // Unknown without a look at LANG.
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        }
        return SystemLanguage.Unknown;
    }
}
