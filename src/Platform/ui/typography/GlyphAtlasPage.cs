using StoryHost.Platform.Assets;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// One page of a glyph atlas: a texture of single-channel coverage bytes (alpha only), row 0 at the top like an
/// image file. <see cref="Texture.Version"/> grows whenever pixels change, so a renderer re-uploads the page when the
/// number differs from the one it uploaded.
/// </summary>
public sealed class GlyphAtlasPage : Texture
{
    private readonly List<(int y, int height, int x)> _shelves = new();
    private int _nextShelfY;

    private readonly int _width;
    private readonly int _height;
    private readonly object _lock = new();
    private byte[]? _pixels;
    private byte[]? _rgba;

    public int Index { get; }
    public override int width => _width;
    public override int height => _height;

    /// <summary>Coverage, one byte a pixel, top row first (allocated again when a released page is used).</summary>
    public byte[] Pixels
    {
        get { lock (_lock) return _pixels ??= new byte[_width * _height]; }
    }

    public int GlyphCount { get; private set; }

    internal GlyphAtlasPage(int index, int width, int height, int padding)
    {
        Index = index;
        _width = width;
        _height = height;
        name = $"glyph atlas page {index}";
        Padding = padding;
        _pixels = new byte[width * height];
        // Start below and right of a padding gap so no glyph touches the page edge.
        _nextShelfY = padding;
    }

    internal int Padding { get; }

    /// <summary>The atlas frame this page was last drawn from (or had a glyph placed).</summary>
    internal long LastUsed;

    /// <summary>Bumped whenever the page's glyphs are thrown away, so texts drawn from it lay out again.</summary>
    public int Generation { get; private set; }

    /// <summary>The glyphs placed on this page, to forget them when it is cleared.</summary>
    internal List<(int Face, int Glyph, int Size, bool Bold)> Keys { get; } = new();

    /// <summary>Whether the page holds pixel memory (released pages hold none until used again).</summary>
    internal bool IsAllocated
    {
        get { lock (_lock) return _pixels != null; }
    }

    /// <summary>Bytes the page costs as an RGBA texture, the way it is drawn.</summary>
    internal long TextureBytes => (long)_width * _height * 4;

    /// <summary>Throws every glyph away; with <paramref name="release"/> the pixel memory goes too.</summary>
    internal void Clear(bool release)
    {
        lock (_lock)
        {
            _shelves.Clear();
            _nextShelfY = Padding;
            GlyphCount = 0;
            Keys.Clear();
            if (release)
            {
                _pixels = null;
                _rgba = null;
            }
            else
            {
                if (_pixels != null) Array.Clear(_pixels);
                if (_rgba != null)
                    for (var i = 3; i < _rgba.Length; i += 4) _rgba[i] = 0;
            }
            Generation++;
            Version++;
        }
    }

    /// <summary>
    /// White with the coverage as alpha, made on first use and then kept current glyph by glyph. A renderer of another
    /// engine may read it while a glyph is written; it reads <see cref="Texture.Version"/> first, so it uploads again.
    /// </summary>
    internal override byte[] Rgba
    {
        get
        {
            lock (_lock)
            {
                if (_rgba != null) return _rgba;
                var pixels = _pixels ??= new byte[_width * _height];
                var rgba = new byte[pixels.Length * 4];
                for (int i = 0, j = 0; i < pixels.Length; i++, j += 4)
                {
                    rgba[j] = rgba[j + 1] = rgba[j + 2] = 255;
                    rgba[j + 3] = pixels[i];
                }
                return _rgba = rgba;
            }
        }
    }

    /// <summary>
    /// Shelf packing: the lowest shelf that is tall enough (but not much taller) and has room, else a new shelf.
    /// Returns false when the page is full for this size.
    /// </summary>
    internal bool TryReserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        var padW = w + Padding;
        var padH = h + Padding;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (padH > shelf.height || padH < shelf.height * 7 / 10 - 1 || shelf.x + padW > _width) continue;
            x = shelf.x;
            y = shelf.y;
            _shelves[i] = (shelf.y, shelf.height, shelf.x + padW);
            return true;
        }
        if (_nextShelfY + padH > _height || Padding + padW > _width) return TryReserveAnyShelf(padW, padH, out x, out y);
        x = Padding;
        y = _nextShelfY;
        _shelves.Add((_nextShelfY, padH, Padding + padW));
        _nextShelfY += padH;
        return true;
    }

    // When no new shelf fits, a small glyph may still take room left on a much taller shelf.
    private bool TryReserveAnyShelf(int padW, int padH, out int x, out int y)
    {
        x = y = 0;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (padH > shelf.height || shelf.x + padW > _width) continue;
            x = shelf.x;
            y = shelf.y;
            _shelves[i] = (shelf.y, shelf.height, shelf.x + padW);
            return true;
        }
        return false;
    }

    internal void Write(ReadOnlySpan<byte> source, int w, int h, int x, int y)
    {
        lock (_lock)
        {
            var pixels = _pixels ??= new byte[_width * _height];
            for (var row = 0; row < h; row++)
            {
                var at = (y + row) * _width + x;
                source.Slice(row * w, w).CopyTo(pixels.AsSpan(at, w));
                if (_rgba == null) continue;
                for (var i = 0; i < w; i++) _rgba[(at + i) * 4 + 3] = source[row * w + i];
            }
            GlyphCount++;
            Version++;
        }
    }
}
