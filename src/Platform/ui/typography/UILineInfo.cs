namespace StoryHost.Platform.UI.Typography;

/// <summary>One generated line: its first character and its vertical extent.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    /// <summary>Height of the line (tallest size on it), before line spacing.</summary>
    public float height;
    /// <summary>y of the line's top edge.</summary>
    public float topY;
    /// <summary>Distance from the top edge down to the baseline.</summary>
    public float ascent;
}
