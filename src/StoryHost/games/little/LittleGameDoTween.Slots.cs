using System.Collections;
using System.Globalization;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Routines;
using StoryHost.Platform.Tween;
using UIText = StoryHost.Platform.UI.Text;

namespace StoryHost.Games.Little;

// Slot pieces and counters.
public partial class LittleGameDoTween
{
    public const float CountTime = 1.5f;

    public void SlotsDebersAnimi(GameObject DebersObj, float time, float rota, Action? back = null)
    {
        var rect = RectOf(DebersObj);
        debersImgRecTwo = rect;
        rect.TweenLocalRotate(rect.localEulerAngles + new Vector3(0, rota, 0), time).OnComplete(() => back?.Invoke());
    }

    /// <summary>A slot piece flies into <paramref name="target"/> and vanishes; the counter <paramref name="txt"/> then counts from a to b.</summary>
    public void SlotsDebersAnimiTwo(GameObject DebersObj, float time, GameObject target, int a, int b, UIText txt, int needNum, bool isshow, bool isClear)
    {
        var rect = RectOf(DebersObj);
        debersImgRec = rect;
        rect.TweenLocalMove(target.transform.localPosition, time);
        rect.TweenScale(Vector3.zero, time).OnComplete(() =>
        {
            DebersObj.SetActive(false);
            StartCoroutine(JumpNumber(a, b, CountTime, txt, needNum, isshow));
        });
    }

    /// <summary>
    /// A counter counting up from <paramref name="start"/> to <paramref name="end"/> over <paramref name="jumpTimes"/>
    /// seconds, not yet started: shows the number, or "n/needDebers" while the end stays below <paramref name="needDebers"/>.
    /// </summary>
    public IEnumerator JumpNumber(int start, int end, float jumpTimes, UIText label, int needDebers, bool isshow)
    {
        var steps = end - start;
        var delay = jumpTimes / steps;
        var v = start;
        for (var i = 0; i < steps; i++)
        {
            v++;
            Display(v);
            yield return new WaitForSeconds(delay);
        }
        v = end;
        Display(v);

        void Display(int value)
        {
            if (isshow)
                label.text = value.ToString(CultureInfo.InvariantCulture);
            else if (end < needDebers)
                label.text = value.ToString(CultureInfo.InvariantCulture) + "/" + needDebers.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Stops, without completing, every tween of the slot pieces last flown or turned.</summary>
    public void debersAnimDOKill()
    {
        if (debersImgRec != null)
            Tweens.Kill(debersImgRec);
        if (debersImgRecTwo != null)
            Tweens.Kill(debersImgRecTwo);
    }
}
