/*
 * Computes a string from the old text, the new text and a progress value. At counts the visible
 * characters of the new text, copies the share that is due along with its tags, then fills up from
 * a scramble pool or from the old text. Nothing is stored between calls.
 */
using System.Text;

namespace StoryHost.Platform.Tween;

/// <summary>The text shown part of the way through a text tween: the new text's first characters, then the rest of the old text or scrambled characters.</summary>
internal static class TextReveal
{
    private const string Uppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lowercase = "abcdefghijklmnopqrstuvwxyz";
    private const string Numerals = "0123456789";

    public static string At(string from, string to, float t, bool richText, ScrambleMode mode, string? scrambleChars)
    {
        if (t >= 1) return to;
        var visible = Visible(to, richText);
        // Math.Round takes halves to the even number: 5 visible characters at t = 0.5 give 2.5, so
        // 2, and "Hello" over "Goodbye" shows "Heodbye". Easing may push t below 0, hence
        // Math.Max.
        var shown = Math.Clamp((int)Math.Round(visible * Math.Max(0, t)), 0, visible);
        var sb = new StringBuilder(to.Length + from.Length);
        var count = 0;
        for (var i = 0; i < to.Length; i++)
        {
            var tag = richText ? TagLength(to, i) : 0;
            if (tag > 0)
            {
                // Tags are kept whole, the ones after the cut too, so that opened tags are closed.
                sb.Append(to, i, tag);
                i += tag - 1;
                continue;
            }
            if (count >= shown) continue;
            sb.Append(to[i]);
            count++;
        }
        var pool = Pool(mode, scrambleChars);
        if (pool != null)
        {
            for (var k = shown; k < visible; k++) sb.Append(pool[Core.Random.Range(0, pool.Length)]);
        }
        else if (from.Length > shown) sb.Append(from, shown, from.Length - shown);
        return sb.ToString();
    }

    private static int Visible(string s, bool richText)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var tag = richText ? TagLength(s, i) : 0;
            if (tag > 0) i += tag - 1;
            else n++;
        }
        return n;
    }

    private static int TagLength(string s, int i)
    {
        if (s[i] != '<') return 0;
        var close = s.IndexOf('>', i + 1);
        // A '<' with no '>' after it counts as an ordinary character.
        return close < 0 ? 0 : close - i + 1;
    }

    /// <summary>
    /// Null means no scrambling, also for Custom without characters; At then shows the old text's
    /// tail.
    /// </summary>
    private static string? Pool(ScrambleMode mode, string? custom) => mode switch
    {
        ScrambleMode.All => Uppercase + Lowercase + Numerals,
        ScrambleMode.Uppercase => Uppercase,
        ScrambleMode.Lowercase => Lowercase,
        ScrambleMode.Numerals => Numerals,
        ScrambleMode.Custom => string.IsNullOrEmpty(custom) ? null : custom,
        _ => null,
    };
}
