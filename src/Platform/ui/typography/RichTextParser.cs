/*
 * Turns a string into one styled character per visible UTF-16 unit, in two passes. Parse first has
 * FindPairedTags list the well-formed tags by position and mark those that nest properly, with
 * TryReadTag judging each candidate. It then walks the text, letting paired tags push or pop
 * styles while everything else, unpaired tags included, is output as literal characters. The
 * working lists are kept per thread and refilled on each call, so their contents mean nothing
 * between calls.
 */
using System.Globalization;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Splits a text into styled characters. Tags are b, i, size=N and color=#RRGGBB, #RRGGBBAA or a colour name, and
/// nest; a tag counts only when it is closed by its matching closing tag in proper order, otherwise it stays as
/// literal text, as do unknown tags.
/// </summary>
internal static class RichTextParser
{
    private enum Kind : byte { Bold, Italic, Size, Color }

    private struct Tag
    {
        public int start;
        public int length;
        public Kind kind;
        public bool closing;
        /// <summary>
        /// Set only by FindPairedTags, on both the opening and the closing tag; Parse treats a tag
        /// without it as plain text.
        /// </summary>
        public bool paired;
        public float size;
        public Color32 color;
    }

    /// <summary>
    /// Packed as red, green, blue, alpha from the highest byte down, the layout TryParseColor
    /// unpacks. Keys are matched case-sensitively, so "Red" is not found.
    /// </summary>
    private static readonly Dictionary<string, uint> _namedColors = new()
    {
        ["aqua"] = 0x00ffffff,
        ["black"] = 0x000000ff,
        ["blue"] = 0x0000ffff,
        ["brown"] = 0xa52a2aff,
        ["cyan"] = 0x00ffffff,
        ["darkblue"] = 0x0000a0ff,
        ["fuchsia"] = 0xff00ffff,
        ["green"] = 0x008000ff,
        ["grey"] = 0x808080ff,
        ["gray"] = 0x808080ff,
        ["lightblue"] = 0xadd8e6ff,
        ["lime"] = 0x00ff00ff,
        ["magenta"] = 0xff00ffff,
        ["maroon"] = 0x800000ff,
        ["navy"] = 0x000080ff,
        ["olive"] = 0x808000ff,
        ["orange"] = 0xffa500ff,
        ["purple"] = 0x800080ff,
        ["red"] = 0xff0000ff,
        ["silver"] = 0xc0c0c0ff,
        ["teal"] = 0x008080ff,
        ["white"] = 0xffffffff,
        ["yellow"] = 0xffff00ff,
    };

    /// <summary>
    /// Created on first use in each thread, because an initialiser on a ThreadStatic field runs for
    /// one thread only.
    /// </summary>
    [ThreadStatic] private static List<Tag>? _tags;
    [ThreadStatic] private static List<int>? _stack;
    [ThreadStatic] private static List<StyledChar>? _styles;

    public static void Parse(string text, bool richText, StyledChar baseStyle, List<StyledChar> output)
    {
        output.Clear();
        if (!richText || text.IndexOf('<') < 0)
        {
            for (var i = 0; i < text.Length; i++) output.Add(baseStyle with { ch = text[i], source = i });
            return;
        }

        var tags = _tags ??= new List<Tag>();
        FindPairedTags(text, tags);

        var styles = _styles ??= new List<StyledChar>();
        styles.Clear();
        var style = baseStyle;
        var next = 0;
        for (var i = 0; i < text.Length; i++)
        {
            while (next < tags.Count && (!tags[next].paired || tags[next].start < i)) next++;
            if (next < tags.Count && tags[next].start == i)
            {
                var tag = tags[next++];
                if (tag.closing)
                {
                    // The stack cannot be empty here: paired tags nest strictly, so each paired
                    // closer follows the push of its own opener.
                    style = styles[^1];
                    styles.RemoveAt(styles.Count - 1);
                }
                else
                {
                    styles.Add(style);
                    switch (tag.kind)
                    {
                        case Kind.Bold: style.bold = true; break;
                        case Kind.Italic: style.italic = true; break;
                        case Kind.Size: style.size = tag.size; break;
                        // Replaces alpha as well, so a six-digit colour makes the text opaque
                        // whatever the base style's alpha.
                        case Kind.Color: style.color = tag.color; break;
                    }
                }
                // Stops on the '>' because the loop's own increment steps past it: "<b>" at 0 sets
                // i to 2, and the next turn reads 3.
                i += tag.length - 1;
                continue;
            }
            output.Add(style with { ch = text[i], source = i });
        }
    }

    // Every well-formed tag in order of position, marked paired when it opens and closes in proper nesting.
    private static void FindPairedTags(string text, List<Tag> tags)
    {
        tags.Clear();
        var stack = _stack ??= new List<int>();
        stack.Clear();
        for (var i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (!TryReadTag(text, i, out var tag)) continue;
            tags.Add(tag);
            var at = tags.Count - 1;
            // A closer that does not match the innermost open tag leaves the stack alone. In
            // "<b>x<i>y</b>" the top is i, so nothing pairs and all 12 characters stay literal.
            if (!tag.closing) { stack.Add(at); }
            else if (stack.Count > 0 && tags[stack[^1]].kind == tag.kind)
            {
                var open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                // Tag is a struct, so the changed copy must be stored back into the list.
                tags[open] = tags[open] with { paired = true };
                tags[at] = tag with { paired = true };
            }
            // A tag inside another tag's text cannot start there; skip to its end.
            i += tag.length - 1;
        }
    }

    private static bool TryReadTag(string text, int start, out Tag tag)
    {
        tag = default;
        var end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
        // Rejecting an inner '<' lets the scan retry from it: in "a < b <i>" the first '<' fails
        // and "<i>" is still found.
        if (inner.IndexOf('<') >= 0) return false;
        tag.start = start;
        tag.length = end - start + 1;
        if (inner.Length > 0 && inner[0] == '/')
        {
            tag.closing = true;
            return TryKind(inner[1..], out tag.kind);
        }
        if (inner.SequenceEqual("b")) { tag.kind = Kind.Bold; return true; }
        if (inner.SequenceEqual("i")) { tag.kind = Kind.Italic; return true; }
        if (inner.StartsWith("size="))
        {
            tag.kind = Kind.Size;
            // Zero is accepted; negative numbers, NaN and infinity fail, which leaves the tag as
            // literal text.
            return float.TryParse(Unquote(inner[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size)
                && tag.size >= 0 && float.IsFinite(tag.size);
        }
        if (inner.StartsWith("color="))
        {
            tag.kind = Kind.Color;
            return TryParseColor(Unquote(inner[6..]), out tag.color);
        }
        return false;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out Kind kind)
    {
        kind = default;
        if (name.SequenceEqual("b")) kind = Kind.Bold;
        else if (name.SequenceEqual("i")) kind = Kind.Italic;
        else if (name.SequenceEqual("size")) kind = Kind.Size;
        else if (name.SequenceEqual("color")) kind = Kind.Color;
        else return false;
        return true;
    }

    /// <summary>
    /// Strips one pair of double quotes. The length check keeps a lone quote from being sliced with
    /// its start past its end.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    /// <summary>#RRGGBB, #RRGGBBAA or one of the colour names.</summary>
    internal static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        uint rgba;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out rgba))
                return false;
            // Adds full alpha: ff0000 becomes 0xff0000ff.
            if (hex.Length == 6) rgba = (rgba << 8) | 0xff;
        }
        else if (!_namedColors.TryGetValue(value.ToString(), out rgba)) return false;
        color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }
}
