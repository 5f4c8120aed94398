namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Where a line may break: after spaces for Latin text, between any two characters of Chinese and Japanese text
/// (ideographs, kana, full-width forms), except before closing punctuation or after opening punctuation.
/// </summary>
internal static class LineBreakRules
{
    private const string NoLineStart = "，。、！？；：）」』】》〉〕｝］’”…—～·・ー々ぁぃぅぇぉっゃゅょァィゥェォッャュョ,.!?;:)]}%";
    private const string NoLineEnd = "（「『【《〈〔｛［‘“([{";

    /// <summary>True for characters that may sit on either side of a line break without a space.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, CJK punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF     // Hangul syllables
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F     // compatibility forms
            or >= 0xFF00 and <= 0xFFEF     // full-width and half-width forms
            or >= 0x20000 and <= 0x3FFFF;  // supplementary ideographs

    public static bool IsBreakingSpace(char c) => c != '\n' && c != '\u00A0' && c != '\u202F' && char.IsWhiteSpace(c);

    /// <summary>Whether a line may begin at <paramref name="next"/> with <paramref name="previous"/> ending the line before.</summary>
    public static bool CanBreakBetween(int previous, int next)
    {
        if (previous < 0x10000 && IsBreakingSpace((char)previous))
            return next >= 0x10000 || !IsBreakingSpace((char)next);
        if (!IsCjk(previous) && !IsCjk(next)) return false;
        if (next < 0x10000 && NoLineStart.Contains((char)next)) return false;
        if (previous < 0x10000 && NoLineEnd.Contains((char)previous)) return false;
        return next >= 0x10000 || !IsBreakingSpace((char)next);
    }

    /// <summary>
    /// Width of a space character that the fonts lack, in ems; null when the character is not such a space.
    /// Zero-width characters count as spaces of width 0.
    /// </summary>
    public static float? SpaceWidthEm(int cp) => cp switch
    {
        0x2000 or 0x2002 => 0.5f,
        0x2001 or 0x2003 or 0x3000 => 1f,
        0x2004 => 1f / 3,
        0x2005 => 0.25f,
        0x2006 => 1f / 6,
        0x2007 => 0.55f,
        0x2008 => 0.25f,
        0x2009 => 0.2f,
        0x200A => 0.1f,
        0x0020 or 0x00A0 or 0x202F => 0.25f,
        0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF => 0f,
        >= 0xFE00 and <= 0xFE0F => 0f,
        _ => null,
    };
}
