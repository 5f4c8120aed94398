namespace StoryHost.Platform.Tween;

/// <summary>A callback with one value.</summary>
public delegate void TweenCallback<in T>(T value);
