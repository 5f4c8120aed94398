namespace StoryHost.Platform.UI.Typography;

/// <summary>A line found by the layout: its characters [start, end) and measures in scaled pixels.</summary>
internal struct TextLine
{
    public int start;
    public int end;
    /// <summary>Width used for alignment: trailing spaces of a wrapped line are not counted.</summary>
    public float width;
    public float height;
    public float ascent;
    /// <summary>Distance from the text's top to this line's top.</summary>
    public float offset;
}
