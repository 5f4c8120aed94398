using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Typography;

/// <summary>Where one generated character sits: its pen position at the top of its line, and its advance.</summary>
public struct UICharInfo
{
    /// <summary>Pen position before the character: x on the line, y at the line's top.</summary>
    public Vector2 cursorPos;
    /// <summary>Pen advance of the character (zero for the second half of a surrogate pair and for a line break).</summary>
    public float charWidth;
    /// <summary>Index in the source string of this character (tags excluded from the count, not from the index).</summary>
    public int sourceIndex;
    /// <summary>Atlas page of the character's glyph, −1 when it draws nothing.</summary>
    public int page;
}
