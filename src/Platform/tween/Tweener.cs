namespace StoryHost.Platform.Tween;

/// <summary>A tween that animates one value from a start to an end.</summary>
public abstract class Tweener : Tween
{
    internal Tweener(TweenManager manager) : base(manager, TweenType.Tweener) { }

    /// <summary>Changes the start value (and, when not negative, the duration) and rewinds the tween.</summary>
    public abstract Tweener ChangeStartValue(object newStartValue, float newDuration = -1);

    /// <summary>Changes the end value (and, when not negative, the duration); <paramref name="snapStartValue"/> also rereads the start.</summary>
    public abstract Tweener ChangeEndValue(object newEndValue, float newDuration = -1, bool snapStartValue = false);

    public Tweener ChangeEndValue(object newEndValue, bool snapStartValue) => ChangeEndValue(newEndValue, -1, snapStartValue);

    /// <summary>Changes both values (and, when not negative, the duration) and rewinds the tween.</summary>
    public abstract Tweener ChangeValues(object newStartValue, object newEndValue, float newDuration = -1);
}
