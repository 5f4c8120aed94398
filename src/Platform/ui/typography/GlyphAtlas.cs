using System.Collections.Concurrent;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Glyphs rasterised on first use, per face, glyph, pixel size and boldness, into pages of coverage bytes, within a
/// memory budget. A glyph never moves while its page lives; when a new glyph finds no room and the budget is spent,
/// the page drawn from least recently (and not in the frame on screen) is cleared for it, its
/// <see cref="GlyphAtlasPage.Generation"/> grows, and texts drawn from it lay out again. A frame that shows more than
/// the budget holds grows the atlas past it; pages not drawn since are released as later frames begin. Engines on
/// several threads may share an atlas: glyphs are placed one at a time, and the page list is replaced, never changed.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>The budget of an atlas made without one: 16 MB of RGBA pages.</summary>
    public const long DefaultBudgetBytes = 16L << 20;

    private readonly ConcurrentDictionary<(int face, int glyph, int size, bool bold), GlyphInfo> _glyphs = new();
    private readonly object _placing = new();
    private volatile GlyphAtlasPage[] _pages = Array.Empty<GlyphAtlasPage>();
    private byte[] _scratch = new byte[64 * 64];
    private long _frame = 2;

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

    public GlyphAtlas(int pageSize = 1024, int padding = 1, long budgetBytes = DefaultBudgetBytes)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "atlas pages are at least 16 pixels");
        PageSize = pageSize;
        Padding = Math.Max(1, padding);
        BudgetBytes = budgetBytes;
    }

    /// <summary>Bytes of RGBA pages the atlas keeps to, when the glyphs of the frame on screen fit in them.</summary>
    public long BudgetBytes { get; set; }

    /// <summary>Bytes of the pages holding pixels, counted as the RGBA textures they are drawn as.</summary>
    public long MemoryBytes
    {
        get
        {
            long bytes = 0;
            foreach (var p in _pages)
                if (p.IsAllocated) bytes += p.TextureBytes;
            return bytes;
        }
    }

    /// <summary>Starts a frame of drawing: past the budget, pages the frame before did not draw from are released.</summary>
    public void BeginFrame()
    {
        lock (_placing)
        {
            var memory = MemoryBytes;
            while (memory > BudgetBytes && LeastRecentlyDrawn() is { } page)
            {
                Forget(page, release: true);
                memory -= page.TextureBytes;
            }
            _frame++;
        }
    }

    /// <summary>Notes that the page is drawn from in this frame, so its glyphs stay.</summary>
    public void MarkDrawn(int page)
    {
        var pages = _pages;
        if ((uint)page < (uint)pages.Length) pages[page].LastUsed = Interlocked.Read(ref _frame);
    }

    /// <summary>Extra pen advance and stroke width of synthetic bold at a pixel size.</summary>
    public static int BoldExtra(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>The glyph of a code point in <paramref name="face"/> (its missing-glyph box when the face lacks it).</summary>
    public GlyphInfo GetGlyph(FontFace face, int codepoint, int pixelSize, bool bold) =>
        GetGlyphByIndex(face, face.GlyphIndex(codepoint), pixelSize, bold);

    public GlyphInfo GetGlyphByIndex(FontFace face, int glyph, int pixelSize, bool bold)
    {
        var key = (face.Id, glyph, pixelSize, bold);
        if (_glyphs.TryGetValue(key, out var info))
        {
            MarkDrawn(info.Page);
            return info;
        }
        lock (_placing)
        {
            if (_glyphs.TryGetValue(key, out info)) return info;
            info = Rasterize(face, glyph, pixelSize, bold);
            _glyphs[key] = info;
            if (info.Page >= 0) _pages[info.Page].Keys.Add(key);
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

    // Room on a page with pixels; else a cleared page when the budget is spent (the least recently drawn one not in
    // use, or a released one); else a new page, past the budget if the frame needs it.
    private GlyphAtlasPage ReservePage(int w, int h, out int x, out int y)
    {
        foreach (var page in _pages)
            if (page.IsAllocated && page.TryReserve(w, h, out x, out y)) return Placed(page);
        var full = MemoryBytes + (long)PageSize * PageSize * 4 > BudgetBytes;
        var reuse = full ? LeastRecentlyDrawn() : null;
        if (reuse != null) Forget(reuse, release: false);
        reuse ??= Array.Find(_pages, p => !p.IsAllocated);
        if (reuse != null && reuse.TryReserve(w, h, out x, out y)) return Placed(reuse);
        var fresh = new GlyphAtlasPage(_pages.Length, PageSize, PageSize, Padding);
        _pages = [.. _pages, fresh];
        if (!fresh.TryReserve(w, h, out x, out y)) throw new InvalidOperationException("glyph larger than an atlas page");
        return Placed(fresh);
    }

    private GlyphAtlasPage Placed(GlyphAtlasPage page)
    {
        page.LastUsed = _frame;
        return page;
    }

    // The page with pixels drawn from longest ago, when that was before the frame now on screen (the one being drawn or
    // prepared); none while all are in use.
    private GlyphAtlasPage? LeastRecentlyDrawn()
    {
        GlyphAtlasPage? oldest = null;
        foreach (var p in _pages)
            if (p.IsAllocated && p.LastUsed < _frame && (oldest == null || p.LastUsed < oldest.LastUsed)) oldest = p;
        return oldest;
    }

    private void Forget(GlyphAtlasPage page, bool release)
    {
        foreach (var key in page.Keys) _glyphs.TryRemove(key, out _);
        page.Clear(release);
    }

    /// <summary>The generation of a page (see <see cref="GlyphAtlasPage.Generation"/>); −1 for none.</summary>
    public int PageGeneration(int page)
    {
        var pages = _pages;
        return (uint)page < (uint)pages.Length ? pages[page].Generation : -1;
    }
}
