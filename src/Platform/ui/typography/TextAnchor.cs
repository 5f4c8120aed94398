namespace StoryHost.Platform.UI.Typography;

/// <summary>Where a text sits in its rectangle: vertical band (upper, middle, lower) and horizontal alignment.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
