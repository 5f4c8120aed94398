using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

/// <summary>
/// A health or energy panel that fades in over a second, stays, and fades out. Hiding it resets the whole
/// tweening library: every tween of the game is discarded.
/// </summary>
public sealed class DataHpCtrl : GameBehaviour
{
    private const float FadeTime = 1;

    /// <summary>Shows the panel for <paramref name="second"/> seconds at full strength (after a one-second fade in) and fades it out.</summary>
    public void PlayDataViewHp(float second)
    {
        gameObject.SetActive(true);
        var image = GetComponent<Image>() ?? throw new NullReferenceException($"{name} has no image");
        image.color = new Color(0, 0, 0, 0);
        image.TweenFade(1, FadeTime).OnComplete(() => StartCoroutine(FadeOutAfter(image, second - FadeTime)));
    }

    private IEnumerator FadeOutAfter(Image image, float wait)
    {
        yield return new WaitForSeconds(wait);
        image.TweenFade(0, FadeTime).OnComplete(() => gameObject.SetActive(false));
    }

    protected override void OnDisable() => Tweens.Clear(true);
}
