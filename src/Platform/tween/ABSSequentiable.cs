namespace StoryHost.Platform.Tween;

/// <summary>Anything a sequence can hold at a position: a tween or a callback.</summary>
public abstract class ABSSequentiable
{
    internal TweenType tweenType;

    /// <summary>Start of this item on its sequence's timeline, in seconds.</summary>
    internal double sequencedPosition;

    /// <summary>End of this item on its sequence's timeline, in seconds.</summary>
    internal double sequencedEndPosition;

    /// <summary>Called the first time the item starts.</summary>
    public TweenCallback? onStart;
}
