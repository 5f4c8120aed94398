namespace StoryHost.Platform.Tween;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    Linear,
    CatmullRom,
    CubicBezier,
}
