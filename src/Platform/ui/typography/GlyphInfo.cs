using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Where a rasterised glyph sits in a glyph atlas and how to place it. Sizes are in pixels of the rasterised size;
/// <see cref="UvRect"/> is in texture coordinates with v = 0 at the page's last pixel row (y up, as UI texture
/// coordinates are), so its yMax edge is the glyph's top.
/// </summary>
public readonly struct GlyphInfo
{
    /// <summary>Page of the atlas holding the pixels; −1 for a glyph with no pixels (a space).</summary>
    public int Page { get; init; }
    public Rect UvRect { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Distance from the pen position to the bitmap's left edge.</summary>
    public int BearingX { get; init; }
    /// <summary>Distance from the baseline up to the bitmap's top edge.</summary>
    public int BearingY { get; init; }
    /// <summary>Pen advance in pixels, synthetic bold included.</summary>
    public float Advance { get; init; }

    public bool IsEmpty => Page < 0;
}
