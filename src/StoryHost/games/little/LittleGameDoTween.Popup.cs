/*
 * Shows and hides pop-ups, buttons, texts, hints and full-screen images by scaling or fading them.
 * Opening mostly goes through GrowFromZero, while closing mostly leaves deactivation to the
 * tween's completion, so that the object stays visible while it shrinks or fades. Two fields carry
 * state between calls: _tween holds the running tween of overall_situation_Popup, and Text holds
 * the object that the delayed Hide will act on. The Monrovia helpers switch a named child on or
 * off at once, without a tween.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI.Controls;
using UIText = StoryHost.Platform.UI.Text;

namespace StoryHost.Games.Little;

// Pop-ups, buttons and texts.
public partial class LittleGameDoTween
{
    public const float PopupTime = 0.4f;
    public const float TextHideTime = 0.3f;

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
            GrowFromZero(pop, PopupTime);
        }
        else
        {
            // Both objects stay active until the shrink ends; deactivating them here would cut the
            // animation off. The popup is left at scale zero, so it has to be opened again through
            // a method that grows it.
            pop.transform.TweenScale(Vector3.zero, PopupTime).OnComplete(() =>
            {
                pop.SetActive(false);
                back.SetActive(false);
            });
        }
    }

    public void showpush(GameObject pop)
    {
        pop.SetActive(true);
        GrowFromZero(pop, PopupTime);
    }

    /// <summary>Opens or closes this object as a pop-up; a close still running is paused for good, never completed.</summary>
    public void overall_situation_Popup(bool ispup)
    {
        // A paused tween never reaches its completion step. Without this, a close still shrinking
        // would deactivate the object after it had been opened again.
        _tween?.Pause();
        Tween next;
        if (ispup)
        {
            mask?.SetActive(true);
            gameObject.SetActive(true);
            next = GrowFromZero(gameObject, PopupTime);
            next.OnComplete(() => _tween = null);
        }
        else
        {
            // The mask goes at once, while the object itself stays active until it has shrunk.
            mask?.SetActive(false);
            next = transform.TweenScale(Vector3.zero, PopupTime).OnComplete(() =>
            {
                gameObject.SetActive(false);
                _tween = null;
            });
        }
        // Kept so that the next call can pause it; the completion steps above clear it when the
        // tween runs to its end.
        _tween = next;
    }

    public void buttonshow(GameObject buttons, float time)
    {
        buttons.SetActive(true);
        GrowFromZero(buttons, time);
    }

    /// <summary>
    /// The button ends inactive at scale zero; buttonshow brings it back to full size, while
    /// activating it alone would leave it invisible.
    /// </summary>
    public void buttondistory(GameObject button, float time) =>
        button.transform.TweenScale(Vector3.zero, time).OnComplete(() => button.SetActive(false));

    /// <summary>Pops <paramref name="text"/> up over <paramref name="time"/> and hides it <paramref name="showtime"/> seconds later.</summary>
    public void textshow(GameObject text, float time, float showtime)
    {
        Text = text;
        text.SetActive(true);
        GrowFromZero(text, time);
        // The delay counts from this call, not from the end of the growth: with time 0.3 and
        // showtime 1, the shrink starts at 1 second and the text is gone at about 1.3.
        Invoke(nameof(Hide), showtime);
    }

    // Acts on the text shown last, whichever textshow scheduled it.
    internal void Hide()
    {
        // Held in a local because another textshow may replace Text during the shrink; the
        // completion must deactivate the object that was shrunk.
        var shown = Text!;
        shown.transform.TweenScale(Vector3.zero, TextHideTime).OnComplete(() => shown.SetActive(false));
    }

    public void TextShowDTW(GameObject panel, bool ispup, float time)
    {
        if (ispup)
        {
            GrowFromZero(panel, time);
            panel.SetActive(true);
        }
        else
        {
            panel.transform.localScale = Vector3.one;
            panel.transform.TweenScale(Vector3.zero, time);
            panel.SetActive(false);
        }
    }

    /// <summary>A floating text on this object: rises and fades to half, then fades out and hides.</summary>
    public void TextPopDoTween()
    {
        gameObject.SetActive(true);
        // The label is optional: without one the object still rises, and is hidden as soon as it
        // arrives.
        var label = GetComponent<UIText>();
        if (label != null)
        {
            label.color = Color.white;
            label.TweenColor(new Color(1, 1, 1, 0.5f), 0.5f);
        }
        // Each run starts from the parent's origin, so repeated calls do not climb higher. The
        // rise takes 1 second and the final fade 0.5, so a labelled text lasts 1.5 seconds.
        transform.localPosition = Vector3.zero;
        transform.TweenLocalMove(new Vector3(0, 200, 0), 1).OnComplete(() =>
        {
            if (label != null)
                label.TweenColor(new Color(0, 0, 0, 0), 0.5f).OnComplete(() => gameObject.SetActive(false));
            else
                gameObject.SetActive(false);
        });
    }

    /// <summary>Flashes the last active child of this object, then hides the object.</summary>
    public void HintPopDTW()
    {
        gameObject.SetActive(true);
        GameObject? hint = null;
        foreach (var child in transform)
        {
            // Each active child overwrites the one before, so the last in child order wins.
            if (child.gameObject.activeSelf)
                hint = child.gameObject;
        }
        if (hint == null)
        {
            gameObject.SetActive(false);
            return;
        }
        var image = hint.GetComponent<Platform.UI.Image>();
        if (image == null)
            return;
        image.color = new Color(255, 255, 255, 0);
        // Only alpha changes: up over 0.5 seconds, then down over 1.5, so the hint lasts 2
        // seconds.
        image.TweenColor(new Color(255, 255, 255, 1), 0.5f).OnComplete(() =>
            image.TweenColor(new Color(255, 255, 255, 0), 1.5f).OnComplete(() => gameObject.SetActive(false)));
    }

    /// <summary>
    /// The button component and the "Monrovia" child are kept opposite: the child is active exactly
    /// when the button is disabled.
    /// </summary>
    public void ButtonMonrovia(bool istrue, GameObject button)
    {
        var control = button.GetComponent<Button>() ?? throw new NullReferenceException($"{button.name} has no button");
        control.enabled = istrue;
        Monrovia(button).SetActive(!istrue);
    }

    /// <summary>
    /// Each direct child of the list must have a "Monrovia" child; the first one lacking it throws
    /// and ends the loop.
    /// </summary>
    public void CardsMonrovia(GameObject cardlist)
    {
        foreach (var card in cardlist.transform)
            Monrovia(card.gameObject).SetActive(true);
    }

    private static GameObject Monrovia(GameObject owner) =>
        owner.transform.Find("Monrovia")?.gameObject ?? throw new NullReferenceException($"{owner.name} has no child \"Monrovia\"");

    public void blinkAnimi(GameObject Obj, bool isShow, float time, Action callback)
    {
        var label = Obj.GetComponent<UIText>() ?? throw new NullReferenceException($"{Obj.name} has no text");
        label.TweenFade(isShow ? 1 : 0, time).OnComplete(() => callback());
    }

    /// <summary>
    /// Fades in or out but does not activate Obj, so a caller fading in must have it active
    /// already.
    /// </summary>
    public void MainStoryBlackAnimi(GameObject Obj, bool isShow, float time, Action? callback = null) =>
        ImageOf(Obj).TweenFade(isShow ? 1 : 0, time).OnComplete(() =>
        {
            // Hidden before the callback runs, so the callback already finds Obj inactive and may
            // activate it again.
            if (!isShow)
                Obj.SetActive(false);
            callback?.Invoke();
        });

    public void maskFadeAnimi(GameObject maskObj, float time) =>
        ImageOf(maskObj).TweenFade(0, time).OnComplete(() => maskObj.SetActive(false));
}
