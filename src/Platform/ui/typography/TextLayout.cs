/*
 * Turns one text into positioned lines in four steps that must run in order: parse into styled
 * characters, measure each against the font chain, cut the sequence into lines, then stack the
 * lines. The steps pass data through the shared buffers, not return values: measuring fills the
 * character array, breaking reads its advances and kerning, and stacking reads its pixel sizes and
 * may drop lines. A new run overwrites the results, so callers must read them before running the
 * same instance again.
 */
namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// The measuring half of text generation: styled characters resolved to glyphs of the font chain, broken into lines
/// and stacked. Works in scaled pixels and rasterises nothing.
/// </summary>
internal sealed class TextLayout
{
    private const float ItalicSlant = 0.21f; // tan 12°
    private const int TabSpaces = 4;

    private readonly List<StyledChar> _styled = new();

    /// <summary>
    /// Grows but never shrinks, so only the first count entries belong to the current text.
    /// </summary>
    public LayoutChar[] chars = new LayoutChar[64];
    public int count;
    public readonly List<TextLine> lines = new();
    /// <summary>Height of the stacked lines that were kept.</summary>
    public float textHeight;
    public Font? font;

    public static float Slant => ItalicSlant;

    /// <summary>Parses and measures the text; then breaks it into lines, wrapping at <paramref name="wrapWidth"/> when given.</summary>
    public void Run(string text, in TextGenerationSettings settings, float? wrapWidth, float? maxHeight)
    {
        font = settings.font ?? FontLibrary.Current.DefaultFont;
        // A zero or negative scale factor counts as 1.
        var scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1f;
        var baseStyle = new StyledChar
        {
            bold = settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            italic = settings.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            color = settings.color,
            size = settings.fontSize,
        };
        RichTextParser.Parse(text ?? "", settings.richText, baseStyle, _styled);
        Measure(font, scale);
        BreakLines(wrapWidth);
        // The rounded base size only matters for a line without characters, such as empty text or
        // the line after a final break.
        Stack(font, settings.lineSpacing, Math.Max(0, (int)MathF.Round(settings.fontSize * scale)), maxHeight);
    }

    private void Measure(Font font, float scale)
    {
        count = _styled.Count;
        // At least doubles, to spare repeated allocations as texts grow: from 64 entries, 100
        // characters give 128 and 300 give 300.
        if (chars.Length < count) chars = new LayoutChar[Math.Max(count, chars.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var s = _styled[i];
            ref var c = ref chars[i];
            c = new LayoutChar
            {
                ch = s.ch,
                codepoint = s.ch,
                source = s.source,
                bold = s.bold,
                italic = s.italic,
                color = s.color,
                pixelSize = Math.Max(0, (int)MathF.Round(s.size * scale)),
            };
            // The first half of a surrogate pair carries the whole code point and its advance; the
            // second keeps its slot with zero advance, so indices still match the styled
            // characters. A lone half is measured as it stands.
            if (char.IsHighSurrogate(s.ch) && i + 1 < count && char.IsLowSurrogate(_styled[i + 1].ch))
                c.codepoint = char.ConvertToUtf32(s.ch, _styled[i + 1].ch);
            else if (char.IsLowSurrogate(s.ch) && i > 0 && char.IsHighSurrogate(_styled[i - 1].ch))
                continue; // drawn by the first half of its pair
            if (s.ch == '\n') { c.isNewline = true; continue; }
            if (s.ch == '\r') continue;
            // A no-break space counts as a space for width and hanging, though it isn't asked
            // about as a break here.
            c.isSpace = LineBreakRules.IsBreakingSpace(s.ch) || s.ch == '\u00A0';
            MeasureGlyph(font, ref c);
        }
        // Needs a second pass because both neighbours must be resolved. Entries without a face
        // (breaks, tabs, second surrogate halves) stop kerning across them.
        for (var i = 1; i < count; i++)
        {
            ref var c = ref chars[i];
            ref var p = ref chars[i - 1];
            if (c.face != null && c.face == p.face && c.pixelSize == p.pixelSize && c.glyph != 0)
                c.kernBefore = c.face.Kerning(p.glyph, c.glyph, c.pixelSize);
        }
    }

    private static void MeasureGlyph(Font font, ref LayoutChar c)
    {
        var px = c.pixelSize;
        if (c.ch == '\t')
        {
            var (spaceFace, spaceGlyph) = font.Resolve(' ');
            // A tab is a fixed advance of four spaces, not a jump to a tab stop; with no face for
            // the space it comes to one em.
            c.advance = spaceFace != null ? spaceFace.Advance(spaceGlyph, px) * TabSpaces : px * 0.25f * TabSpaces;
            return;
        }
        var (face, glyph) = font.Resolve(c.codepoint);
        if (glyph == 0 && LineBreakRules.SpaceWidthEm(c.codepoint) is { } em)
        {
            c.advance = em * px; // a space the fonts lack still takes its room
            return;
        }
        c.face = face;
        c.glyph = glyph;
        if (face == null) return;
        c.advance = face.Advance(glyph, px) + (c.bold && px > 0 ? GlyphAtlas.BoldExtra(px) : 0);
        c.visible = px > 0 && !c.isSpace && !face.IsGlyphEmpty(glyph);
    }

    private void BreakLines(float? wrapWidth)
    {
        lines.Clear();
        var start = 0;
        var pen = 0f;
        // Start of the word a wrap may move down; -1 when the current line has offered no break
        // yet.
        var lastBreak = -1;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref chars[i];
            if (c.isNewline)
            {
                AddLine(start, i + 1, wrapped: false);
                start = i + 1;
                pen = 0;
                lastBreak = -1;
                continue;
            }
            if (wrapWidth is { } max)
            {
                if (i > start && CanBreakBefore(i)) lastBreak = i;
                // Spaces hang past the edge; only a character that shows can push a line over.
                while (!c.isSpace && i > start && pen + Step(i, start) > max + 0.001f)
                {
                    // With advances of 10, a limit of 35 and a break allowed after the space, "ab
                    // cd" overflows at c (30 + 10), so the line is [0, 3) and c starts the next.
                    // Without a break the cut falls right before i.
                    var at = lastBreak > start ? lastBreak : i;
                    AddLine(start, at, wrapped: true);
                    start = at;
                    lastBreak = -1;
                    pen = 0;
                    // Re-measures what moved down, since the new first character loses its
                    // kerning; if that still overflows, the loop cuts again.
                    for (var k = start; k < i; k++) pen += Step(k, start);
                }
            }
            pen += Step(i, start);
        }
        // Runs even when nothing is left, so empty text and text ending in a break both get a last
        // empty line.
        AddLine(start, count, wrapped: false);
    }

    /// <summary>
    /// Kerning belongs to the gap before a character, so it is dropped at the start of a line.
    /// </summary>
    private float Step(int i, int lineStart) => chars[i].advance + (i > lineStart ? chars[i].kernBefore : 0);

    private bool CanBreakBefore(int i)
    {
        var prev = i - 1;
        if (char.IsLowSurrogate(chars[prev].ch) && prev > 0) prev--;
        if (char.IsLowSurrogate(chars[i].ch)) return false;
        return LineBreakRules.CanBreakBetween(chars[prev].codepoint, chars[i].codepoint);
    }

    private void AddLine(int start, int end, bool wrapped)
    {
        var width = 0f;
        var full = 0f;
        for (var i = start; i < end; i++)
        {
            full += Step(i, start);
            // With advances of 10, "ab " is 20 wide when wrapped but 30 when it ends the text or
            // paragraph.
            if (!chars[i].isSpace || !wrapped) width = full;
        }
        lines.Add(new TextLine { start = start, end = end, width = width });
    }

    private void Stack(Font font, float lineSpacing, int basePixelSize, float? maxHeight)
    {
        var primary = font.PrimaryFace;
        var offset = 0f;
        textHeight = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var px = -1;
            // A line break has a pixel size too, so a blank line takes the height of the size its
            // break was written in.
            for (var i = line.start; i < line.end; i++) px = Math.Max(px, chars[i].pixelSize);
            if (px < 0) px = basePixelSize;
            line.height = primary?.LineHeightPixels(px) ?? px;
            line.ascent = primary?.AscentPixels(px) ?? px * 0.8f;
            line.offset = offset;
            var bottom = offset + line.height;
            // Drops this line and all after it; if even the first is too tall, no lines remain and
            // the height is 0.
            if (maxHeight is { } limit && bottom > limit + 0.01f)
            {
                lines.RemoveRange(l, lines.Count - l);
                break;
            }
            lines[l] = line;
            textHeight = bottom;
            // Spacing moves the next line only: two lines of height 20 at spacing 1.5 start at 0
            // and 30, and the text is 50 high, not 60.
            offset += line.height * lineSpacing;
        }
    }

    /// <summary>The widest line, trailing spaces of wrapped lines excluded.</summary>
    public float MaxLineWidth()
    {
        var w = 0f;
        foreach (var line in lines) w = MathF.Max(w, line.width);
        return w;
    }
}
