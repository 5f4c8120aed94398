namespace StoryHost.Platform.Tween;

/// <summary>A callback without arguments.</summary>
public delegate void TweenCallback();
