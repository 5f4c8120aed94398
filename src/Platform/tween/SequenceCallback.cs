namespace StoryHost.Platform.Tween;

/// <summary>A callback placed on a sequence's timeline.</summary>
internal sealed class SequenceCallback : ABSSequentiable
{
    public SequenceCallback(double at, TweenCallback callback)
    {
        tweenType = TweenType.Callback;
        sequencedPosition = sequencedEndPosition = at;
        onStart = callback;
    }
}
