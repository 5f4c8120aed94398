using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Games.Little;

/// <summary>Fixed animation recipes for the little games' scene objects; each starts its tweens and returns.</summary>
public partial class LittleGameDoTween : GameBehaviour
{
    public const float PopupTime = 0.4f;

    /// <summary>
    /// Opens (<paramref name="ispup"/> true: shows <paramref name="pop"/> and <paramref name="back"/>, grows the
    /// popup from zero) or closes a popup (shrinks it to zero, then hides the popup and then the backdrop).
    /// </summary>
    public void Popup(GameObject pop, GameObject back, bool ispup)
    {
        if (ispup)
        {
            pop.SetActive(true);
            back.SetActive(true);
            pop.transform.localScale = Vector3.zero;
            pop.transform.TweenScale(Vector3.one, PopupTime);
        }
        else
        {
            pop.transform.TweenScale(Vector3.zero, PopupTime).OnComplete(() =>
            {
                pop.SetActive(false);
                back.SetActive(false);
            });
        }
    }
}
