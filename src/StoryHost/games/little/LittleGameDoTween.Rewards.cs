using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Tween;
using StoryHost.Widgets.Chat;
using UIText = StoryHost.Platform.UI.Text;

namespace StoryHost.Games.Little;

// Rewards and comic pages.
public partial class LittleGameDoTween
{
    public const float CoverLift = 200;
    public const float DrawRise = 570;
    public const float TypingSpeed = 0.05f;

    /// <summary>Lifts the cover <paramref name="mask"/> off a reward, and puts it back a second later.</summary>
    public void rewardRevelationDTW(GameObject mask, Action? back = null)
    {
        var p = mask.transform.localPosition;
        mask.transform.TweenLocalMove(p + new Vector3(0, CoverLift, 0), 0.5f)
            .OnComplete(() => StartCoroutine(PosRestore(mask, p, 1, 0.5f, back)));
    }

    // Dies with the component: when it is deactivated or destroyed the cover stays up and back is never called.
    internal IEnumerator PosRestore(GameObject mask, Vector3 position, float wait, float time, Action? back)
    {
        yield return new WaitForSeconds(wait);
        mask.transform.TweenLocalMove(position, time).OnComplete(() => back?.Invoke());
    }

    /// <summary>
    /// One swing of a reward's wobble: the first call (<paramref name="presentNum"/> 0) takes the object and its rest
    /// rotation; calls up to <paramref name="awardNumber"/> swing left and right; the last one returns to rest.
    /// </summary>
    public void snakeAnimi(GameObject? AwardMethod, float range, float time, int awardNumber, int presentNum, Action exchange)
    {
        if (presentNum <= 0)
        {
            AwardRect = RectOf(AwardMethod!);
            OriginalRotation = AwardRect.localEulerAngles;
            LeftwaggleRotation = OriginalRotation + new Vector3(0, 0, range);
            RightwaggleRotation = OriginalRotation - new Vector3(0, 0, range);
        }
        var last = presentNum >= awardNumber;
        var target = last ? OriginalRotation : presentNum % 2 != 0 ? RightwaggleRotation : LeftwaggleRotation;
        AwardRect!.TweenLocalRotate(target, time).OnComplete(() =>
        {
            if (last)
                animEnd = true;
            exchange();
        });
    }

    public void drawAnimi(GameObject AwardMethod, float endValue, float time, Action callback)
    {
        AwardMethod.transform.TweenLocalMove(AwardMethod.transform.localPosition + new Vector3(0, DrawRise, 0), time);
        ImageOf(AwardMethod).TweenFade(endValue, time).OnComplete(() =>
        {
            AwardMethod.SetActive(false);
            callback();
        });
    }

    public void restoreAnimi(GameObject AwardMethod, float endValue, float time)
    {
        AwardMethod.SetActive(true);
        ImageOf(AwardMethod).TweenFade(endValue, time);
    }

    /// <summary>Fades a comic frame in, then types <paramref name="txt"/> into its first child's text; calls back once typed.</summary>
    public void cartoonTxtFadeAnimi(GameObject carObj, float time, string txt, Action callback) =>
        ImageOf(carObj).TweenFade(1, time).OnComplete(() =>
        {
            var label = carObj.transform.GetChild(0).GetComponent<UIText>()
                ?? throw new NullReferenceException($"the first child of {carObj.name} has no text");
            TypeTextComponentUtility.TypeText(label, txt, TypingSpeed, () => callback());
        });

    public void cartoonImgFadeAnimi(GameObject carObj, float time, Action? callback = null) =>
        ImageOf(carObj).TweenFade(1, time).OnComplete(() => callback?.Invoke());

    public void cartoonBtnFadeAnimi(GameObject carObj, float time, Action? callback = null) =>
        ImageOf(carObj).TweenFade(1, time).OnComplete(() =>
        {
            carObj.transform.GetChild(0).gameObject.SetActive(true);
            callback?.Invoke();
        });

    public void cartoonPageAnimi(GameObject carObj, Vector3 endPos, float time, Action? callback = null) =>
        carObj.transform.TweenLocalMove(endPos, time).OnComplete(() => callback?.Invoke());
}
