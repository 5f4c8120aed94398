namespace StoryHost.Platform.Tween;

/// <summary>How a path tween orients its target.</summary>
public enum PathMode
{
    Ignore,
    Full3D,
    TopDown2D,
    Sidescroller2D,
}
