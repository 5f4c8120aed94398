using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>A styled character with its glyph resolved, measured at its pixel size.</summary>
internal struct LayoutChar
{
    public int codepoint;
    public char ch;
    public int source;
    public FontFace? face;
    public int glyph;
    public int pixelSize;
    public float advance;
    /// <summary>Kerning against the previous character, applied only when both share a line.</summary>
    public float kernBefore;
    public bool bold;
    public bool italic;
    /// <summary>Has a glyph to draw (not a space, a break, a zero-size character or the second half of a pair).</summary>
    public bool visible;
    public bool isNewline;
    public bool isSpace;
    public Color32 color;
}
