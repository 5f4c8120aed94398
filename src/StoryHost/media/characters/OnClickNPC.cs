using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Characters;

/// <summary>The speech bubble of a non-player character: fades in with a text, stays a while, fades out and hides.</summary>
public sealed class OnClickNPC : GameBehaviour
{
    private static readonly Color _clear = new(0, 0, 0, 0);

    /// <summary>Seconds of each fade.</summary>
    public float fadeSpeed;
    /// <summary>Seconds shown before the fade-out.</summary>
    public float delay;
    public Image? nodeImage;
    public Text? talk;

    /// <summary>Shows the bubble saying <paramref name="str"/>. Every running tween of the game is discarded first.</summary>
    public void OnNpcClick(string str)
    {
        var image = nodeImage!;
        var text = talk!;
        image.color = _clear;
        text.color = _clear;
        text.text = str;
        gameObject.SetActive(true);
        Tweens.Clear();
        text.TweenColor(Color.black, fadeSpeed).SetEase(Ease.Linear)
            .OnComplete(() => text.TweenColor(_clear, fadeSpeed).SetEase(Ease.Linear).SetDelay(delay));
        image.TweenColor(Color.white, fadeSpeed).SetEase(Ease.Linear)
            .OnComplete(() => image.TweenColor(_clear, fadeSpeed).SetEase(Ease.Linear).SetDelay(delay)
                .OnComplete(() => gameObject.SetActive(false)));
    }
}
