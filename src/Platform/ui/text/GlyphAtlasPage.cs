namespace StoryHost.Platform.UI;

/// <summary>
/// One page of a glyph atlas: single-channel coverage bytes, row 0 at the top like an image file. <see cref="version"/>
/// grows whenever pixels change, so a renderer re-uploads the page when the number differs from the one it uploaded.
/// </summary>
public sealed class GlyphAtlasPage
{
    private readonly List<(int y, int height, int x)> _shelves = new();
    private int _nextShelfY;

    public int index { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    public int version { get; private set; }
    public int glyphCount { get; private set; }

    internal GlyphAtlasPage(int index, int width, int height, int padding)
    {
        this.index = index;
        this.width = width;
        this.height = height;
        Padding = padding;
        pixels = new byte[width * height];
        // Start below and right of a padding gap so no glyph touches the page edge.
        _nextShelfY = padding;
    }

    internal int Padding { get; }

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
            if (padH > shelf.height || padH < shelf.height * 7 / 10 - 1 || shelf.x + padW > width) continue;
            x = shelf.x;
            y = shelf.y;
            _shelves[i] = (shelf.y, shelf.height, shelf.x + padW);
            return true;
        }
        if (_nextShelfY + padH > height || Padding + padW > width) return false;
        x = Padding;
        y = _nextShelfY;
        _shelves.Add((_nextShelfY, padH, Padding + padW));
        _nextShelfY += padH;
        return true;
    }

    internal void Write(ReadOnlySpan<byte> source, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
            source.Slice(row * w, w).CopyTo(pixels.AsSpan((y + row) * width + x, w));
        glyphCount++;
        version++;
    }
}
