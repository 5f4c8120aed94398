using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

/// <summary>
/// Fixed animation recipes for the little games' scene objects (pop-ups, cards, rewards, comic pages, slot
/// pieces). Each starts its tweens at once and returns; a recipe's completion step runs when its tween ends,
/// usually calling the script function the caller handed in.
/// </summary>
public partial class LittleGameDoTween : GameBehaviour
{
    /// <summary>The object shown by the last <see cref="textshow"/>; the delayed hide acts on it.</summary>
    public GameObject? Text;

    /// <summary>Optional dimming layer shown and hidden with <see cref="overall_situation_Popup"/>.</summary>
    public GameObject? mask;

    private Tween? _tween;

    /// <summary>Set once the wobble of <see cref="snakeAnimi"/> has come back to rest; scripts clear it.</summary>
    public bool animEnd;

    public RectTransform? AwardRect;
    public Vector3 OriginalRotation;
    public Vector3 LeftwaggleRotation;
    public Vector3 RightwaggleRotation;

    /// <summary>A request to stop the slot pieces' tweens, served on the next frame.</summary>
    public bool isKillDebersAnim;

    public RectTransform? debersImgRec;
    public RectTransform? debersImgRecTwo;

    protected override void Update()
    {
        if (!isKillDebersAnim)
            return;
        debersAnimDOKill();
        isKillDebersAnim = false;
    }

    // Sets the scale to zero, then tweens it to one.
    private static Tweener GrowFromZero(GameObject target, float time)
    {
        target.transform.localScale = Vector3.zero;
        return target.transform.TweenScale(Vector3.one, time);
    }

    private static Image ImageOf(GameObject target) =>
        target.GetComponent<Image>() ?? throw new NullReferenceException($"{target.name} has no image");

    private static RectTransform RectOf(GameObject target) =>
        target.transform as RectTransform ?? throw new NullReferenceException($"{target.name} has no UI rectangle");
}
