using System.Collections.Concurrent;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Glyphs rasterised on first use, per face, glyph, pixel size and boldness, into pages of coverage bytes. A glyph
/// never moves once placed, so texture coordinates handed out stay valid; new glyphs only add pixels. Engines on
/// several threads may share an atlas: glyphs are placed one at a time, and the page list is replaced, never changed.
/// </summary>
public sealed class GlyphAtlas
{
    private readonly ConcurrentDictionary<(int face, int glyph, int size, bool bold), GlyphInfo> _glyphs = new();
    private readonly object _placing = new();
    private volatile GlyphAtlasPage[] _pages = Array.Empty<GlyphAtlasPage>();
    private byte[] _scratch = new byte[64 * 64];

    public int PageSize { get; }
    public int Padding { get; }
    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    /// <summary>Sum of the page versions: changes whenever any page's pixels change or a page is added.</summary>
    public long Version
    {
        get
        {
            long v = 0;
            foreach (var p in _pages) v += p.Version;
            return v;
        }
    }

    public GlyphAtlas(int pageSize = 1024, int padding = 1)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "atlas pages are at least 16 pixels");
        PageSize = pageSize;
        Padding = Math.Max(1, padding);
    }

    /// <summary>Extra pen advance and stroke width of synthetic bold at a pixel size.</summary>
    public static int BoldExtra(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>The glyph of a code point in <paramref name="face"/> (its missing-glyph box when the face lacks it).</summary>
    public GlyphInfo GetGlyph(FontFace face, int codepoint, int pixelSize, bool bold) =>
        GetGlyphByIndex(face, face.GlyphIndex(codepoint), pixelSize, bold);

    public GlyphInfo GetGlyphByIndex(FontFace face, int glyph, int pixelSize, bool bold)
    {
        var key = (face.Id, glyph, pixelSize, bold);
        if (_glyphs.TryGetValue(key, out var info)) return info;
        lock (_placing)
        {
            if (_glyphs.TryGetValue(key, out info)) return info;
            info = Rasterize(face, glyph, pixelSize, bold);
            _glyphs[key] = info;
            return info;
        }
    }

    private GlyphInfo Rasterize(FontFace face, int glyph, int pixelSize, bool bold)
    {
        var extra = bold ? BoldExtra(pixelSize) : 0;
        var advance = face.Advance(glyph, pixelSize) + extra;
        var (x0, y0, x1, y1) = pixelSize > 0 ? face.BitmapBox(glyph, pixelSize) : (0, 0, 0, 0);
        var w = x1 - x0;
        var h = y1 - y0;
        var empty = new GlyphInfo { Page = -1, Advance = advance, BearingX = x0, BearingY = -y0 };
        if (w <= 0 || h <= 0 || face.IsGlyphEmpty(glyph)) return empty;

        var outW = w + extra;
        // A glyph bigger than a page cannot be stored; it is drawn as nothing rather than failing the text.
        if (outW + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return empty;

        var size = outW * h;
        if (_scratch.Length < size) _scratch = new byte[Math.Max(size, _scratch.Length * 2)];
        var bitmap = _scratch.AsSpan(0, size);
        bitmap.Clear();
        face.Rasterize(glyph, pixelSize, bitmap, w, h, outW);
        if (extra > 0) Embolden(bitmap, outW, h, extra);

        var page = ReservePage(outW, h, out var px, out var py);
        page.Write(bitmap, outW, h, px, py);
        float n = PageSize;
        return new GlyphInfo
        {
            Page = page.Index,
            UvRect = new Rect(px / n, 1f - (py + h) / n, outW / n, h / n),
            Width = outW,
            Height = h,
            BearingX = x0,
            BearingY = -y0,
            Advance = advance,
        };
    }

    // Synthetic bold: each pixel takes the strongest coverage of itself and the `extra` pixels to its left,
    // which widens every stem by `extra` pixels.
    private static void Embolden(Span<byte> bitmap, int w, int h, int extra)
    {
        var copy = w <= 512 ? stackalloc byte[w] : new byte[w];
        for (var y = 0; y < h; y++)
        {
            var line = bitmap.Slice(y * w, w);
            line.CopyTo(copy);
            for (var x = 0; x < w; x++)
            {
                var m = copy[x];
                for (var k = 1; k <= extra && x - k >= 0; k++)
                    if (copy[x - k] > m) m = copy[x - k];
                line[x] = m;
            }
        }
    }

    private GlyphAtlasPage ReservePage(int w, int h, out int x, out int y)
    {
        foreach (var page in _pages)
            if (page.TryReserve(w, h, out x, out y)) return page;
        var fresh = new GlyphAtlasPage(_pages.Length, PageSize, PageSize, Padding);
        _pages = [.. _pages, fresh];
        if (!fresh.TryReserve(w, h, out x, out y)) throw new InvalidOperationException("glyph larger than an atlas page");
        return fresh;
    }
}
