using System.Collections.Concurrent;
using System.Text;
using StbTrueTypeSharp;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// One face of a font file (a .ttc holds several): its names, vertical metrics, glyph lookup, advances, kerning and
/// rasterisation. Metrics taking a pixel size treat it as the em size, as font sizes of UI texts are.
/// </summary>
public sealed unsafe class FontFace
{
    private static int _nextId;

    private readonly FontFile _file;
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    // Faces are shared by the engines of the process: the caches take concurrent lookups.
    private readonly ConcurrentDictionary<int, int> _glyphOfCodepoint = new();
    private readonly ConcurrentDictionary<long, int> _kerning = new();
    private readonly ConcurrentDictionary<int, bool> _emptyGlyphs = new();
    private readonly bool _hasKerning;

    /// <summary>Unique within the process; keys glyph caches.</summary>
    public int Id { get; }
    public string Path => _file.Path;
    /// <summary>Index of the face inside its file.</summary>
    public int Index { get; }
    public string FamilyName { get; }
    public string FullName { get; }
    public int UnitsPerEm { get; }
    /// <summary>Ascent above the baseline in font units (positive).</summary>
    public int Ascent { get; }
    /// <summary>Descent below the baseline in font units (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }

    internal FontFace(FontFile file, int index)
    {
        _file = file;
        Index = index;
        var offset = file.FaceOffset(index);
        if (offset < 0 || StbTrueType.stbtt_InitFont(_info, file.Data, offset) == 0)
            throw new InvalidDataException($"{file.Path}: face {index} cannot be read");
        Id = Interlocked.Increment(ref _nextId);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        // Scale for one pixel an em gives back the em size in units.
        UnitsPerEm = (int)MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f));
        FamilyName = ReadName(16) ?? ReadName(1) ?? System.IO.Path.GetFileNameWithoutExtension(file.Path);
        FullName = ReadName(4) ?? FamilyName;
        _hasKerning = _info.kern != 0 || _info.gpos != 0;
    }

    /// <summary>Pixels per font unit at an em size of <paramref name="pixelSize"/>.</summary>
    public float Scale(float pixelSize) => pixelSize / UnitsPerEm;

    public float AscentPixels(float pixelSize) => Ascent * Scale(pixelSize);
    public float DescentPixels(float pixelSize) => Descent * Scale(pixelSize);
    /// <summary>Distance between baselines of consecutive lines at this size.</summary>
    public float LineHeightPixels(float pixelSize) => (Ascent - Descent + LineGap) * Scale(pixelSize);

    /// <summary>The glyph for a code point, 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphOfCodepoint.TryGetValue(codepoint, out var g)) return g;
        g = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphOfCodepoint[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a glyph in pixels at this em size.</summary>
    public float Advance(int glyph, float pixelSize)
    {
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
        return advance * Scale(pixelSize);
    }

    /// <summary>Kerning adjustment between two glyphs in pixels (usually negative or zero).</summary>
    public float Kerning(int left, int right, float pixelSize)
    {
        if (!_hasKerning || left == 0 || right == 0) return 0;
        var key = ((long)left << 32) | (uint)right;
        if (!_kerning.TryGetValue(key, out var units))
        {
            units = StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);
            _kerning[key] = units;
        }
        return units * Scale(pixelSize);
    }

    /// <summary>True for a glyph without outline (a space). Cached: for CFF outlines the test runs the glyph program.</summary>
    public bool IsGlyphEmpty(int glyph)
    {
        if (_emptyGlyphs.TryGetValue(glyph, out var empty)) return empty;
        empty = StbTrueType.stbtt_IsGlyphEmpty(_info, glyph) != 0;
        _emptyGlyphs[glyph] = empty;
        return empty;
    }

    /// <summary>
    /// Pixel box of a glyph relative to its origin on the baseline, y down as in bitmaps: x0, y0 top left, x1, y1 bottom right.
    /// </summary>
    public (int x0, int y0, int x1, int y1) BitmapBox(int glyph, float pixelSize)
    {
        int x0, y0, x1, y1;
        var s = Scale(pixelSize);
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, s, s, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterises a glyph as 8-bit coverage into <paramref name="output"/> (row stride <paramref name="stride"/>).</summary>
    public void Rasterize(int glyph, float pixelSize, Span<byte> output, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        if (output.Length < (height - 1) * stride + width) throw new ArgumentException("bitmap buffer too small", nameof(output));
        var s = Scale(pixelSize);
        fixed (byte* p = output) StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, stride, s, s, glyph);
    }

    public override string ToString() => $"{FullName} ({System.IO.Path.GetFileName(Path)}#{Index})";

    private string? ReadName(int nameId)
    {
        // Windows Unicode names first (US English, then any language stb accepts), then the Mac Roman ones.
        foreach (var language in new[] { 0x409, 0 })
        {
            int length;
            var p = StbTrueType.stbtt_GetFontNameString(_info, &length, StbTrueType.STBTT_PLATFORM_ID_MICROSOFT,
                StbTrueType.STBTT_MS_EID_UNICODE_BMP, language, nameId);
            if (p != null && length > 0) return Encoding.BigEndianUnicode.GetString((byte*)p, length);
        }
        int macLength;
        var mac = StbTrueType.stbtt_GetFontNameString(_info, &macLength, StbTrueType.STBTT_PLATFORM_ID_MAC,
            StbTrueType.STBTT_MAC_EID_ROMAN, StbTrueType.STBTT_MAC_LANG_ENGLISH, nameId);
        return mac != null && macLength > 0 ? Encoding.Latin1.GetString((byte*)mac, macLength) : null;
    }
}
