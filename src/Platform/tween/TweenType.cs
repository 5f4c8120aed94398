namespace StoryHost.Platform.Tween;

/// <summary>What a sequence holds in one slot.</summary>
public enum TweenType
{
    Tweener,
    Sequence,
    Callback,
}
