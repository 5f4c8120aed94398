using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// Everything a text layout depends on besides the string. Sizes are in the label's local units; the generator
/// multiplies them by <see cref="scaleFactor"/> and returns positions in those scaled units.
/// </summary>
public record struct TextGenerationSettings
{
    public Font? font = null;
    public Color color = Color.white;
    public int fontSize = 14;
    public float lineSpacing = 1f;
    public bool richText = true;
    /// <summary>Pixels per local unit: glyphs are rasterised at fontSize × scaleFactor pixels.</summary>
    public float scaleFactor = 1f;
    /// <summary>
    /// Glyph pixels per layout pixel: glyphs are rasterised this much larger (how much the window scales the device
    /// frame) and drawn back at the layout's size, so they land crisp on the window's pixels. The layout itself does not change.
    /// </summary>
    public float glyphScale = 1f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor textAnchor = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Size of the rectangle the text is laid out in.</summary>
    public Vector2 generationExtents = Vector2.zero;
    /// <summary>Pivot of the rectangle, 0 … 1 each way: local (0, 0) is this point of the rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    public TextGenerationSettings() { }
}
