/*
 * Moves cards and other scene objects to new places with tweens that are still running when each
 * method returns. Dealing a card asks Cardsposition for the spot its row offers next, then turns
 * and slides the card together over CardTime. The swap methods exchange the local positions of two
 * or three objects. Nothing here is kept in fields, so each call depends only on where its
 * arguments stand at that moment.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

// Cards and swaps.
public partial class LittleGameDoTween
{
    public const float CardTime = 0.5f;
    public const float FirstCardOffset = 67.5f;
    public const float CardSpacing = 87f;

    /// <summary>Deals <paramref name="images"/> from <paramref name="start"/>, face turning, into the next slot of the row <paramref name="target"/>.</summary>
    public void CardsAnimation(GameObject images, GameObject start, GameObject target)
    {
        images.transform.position = start.transform.position;
        images.transform.rotation = new Quaternion(0, 0, 1, 0);    // a half turn about z
        // The card starts at 180 degrees and ends at 360, which is upright.
        images.transform.TweenRotate(new Vector3(0, 0, 360), CardTime);
        // An object without a RectTransform gets the turn but no slide.
        if (images.transform is RectTransform rect)
        {
            var p = Cardsposition(target);
            rect.TweenAnchorPos(new Vector2(p.x, p.y), CardTime);
        }
    }

    /// <summary>The slot of the next card of a row: right of the row's world position by one card per card already in it.</summary>
    internal static Vector3 Cardsposition(GameObject list)
    {
        var n = list.transform.childCount;
        // Zero or one child gives 67.5; three children give 67.5 + 87 * 2 = 241.5.
        var offset = n >= 1 ? FirstCardOffset + CardSpacing * (n - 1) : FirstCardOffset;
        return list.transform.position + new Vector3(offset, 0, 0);
    }

    /// <summary>
    /// The button's state changes only once the move ends: hidden when isshow is true, shown when
    /// it is false. Without images nothing happens, to the button either.
    /// </summary>
    public void HeadListAnimation(GameObject? images, GameObject btn, GameObject target, bool isshow)
    {
        if (images == null)
            return;
        images.transform.TweenMove(target.transform.position, CardTime).OnComplete(() => btn.SetActive(!isshow));
    }

    public void ExchangFuncOne(GameObject NoodOne, GameObject NoodTwo, float time)
    {
        // Both positions are read before either tween starts, so each target is the other's
        // resting place. They are local, so the swap is exact only under a common parent.
        var (p1, p2) = (NoodOne.transform.localPosition, NoodTwo.transform.localPosition);
        NoodOne.transform.TweenLocalMove(p2, time);
        NoodTwo.transform.TweenLocalMove(p1, time);
    }

    /// <summary>
    /// One goes to two's place, two to three's, three to one's.
    /// </summary>
    public void ExchangFuncTwoClockwise(GameObject NoodOne, GameObject NoodTwo, GameObject NoodThree, float time)
    {
        var (p1, p2, p3) = (NoodOne.transform.localPosition, NoodTwo.transform.localPosition, NoodThree.transform.localPosition);
        NoodOne.transform.TweenLocalMove(p2, time);
        NoodTwo.transform.TweenLocalMove(p3, time);
        NoodThree.transform.TweenLocalMove(p1, time);
    }

    /// <summary>
    /// The reverse cycle: one goes to three's place, two to one's, three to two's.
    /// </summary>
    public void ExchangFuncTwoAnticlockwise(GameObject NoodOne, GameObject NoodTwo, GameObject NoodThree, float time)
    {
        var (p1, p2, p3) = (NoodOne.transform.localPosition, NoodTwo.transform.localPosition, NoodThree.transform.localPosition);
        NoodOne.transform.TweenLocalMove(p3, time);
        NoodTwo.transform.TweenLocalMove(p1, time);
        NoodThree.transform.TweenLocalMove(p2, time);
    }
}
