/*
 * Start copies the growth and speed from the parent strip and measures the zone and the icon;
 * Update then works from those values each frame. It moves the icon, wraps it past the left limit,
 * and compares its edges with the middle zone. Inside the zone the icon's size follows its depth,
 * and the first frame deep enough hands its picture to the strip.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Widgets.Pictures;

namespace StoryHost.Games.Little;

/// <summary>One icon of a <see cref="NewSearchBgAV"/> strip: moves with it, wraps to its end, and grows in the middle zone.</summary>
public sealed class NewSearchBgAVItem : GameBehaviour
{
    private const float WrapAt = -90;
    private const float Pitch = 150;
    private const float WrapBack = 240;

    public Transform? middleRange;
    public RectTransform? img_icon;
    public RectTransform? img_select;
    public float sizeNum;
    public float speed;
    public float rangeX;
    public Vector2 size;

    private NewSearchBgAV _strip = null!;

    protected override void Start()
    {
        // The strip sets its values in Awake, which runs before this Start, so they are ready to
        // copy.
        _strip = transform.parent?.GetComponent<NewSearchBgAV>() ?? throw new NullReferenceException($"{name} is not in an icon strip");
        (sizeNum, speed) = (_strip.sizeNum, _strip.speed);
        // References already assigned are kept; only missing ones are looked up.
        middleRange ??= _strip.middleRange;
        img_icon ??= transform.Find("img_icon") as RectTransform;
        img_select ??= transform.Find("img_select") as RectTransform;
        rangeX = ((RectTransform)middleRange!).rect.width / 2;
        size = ((RectTransform)transform).rect.size;
    }

    protected override void Update()
    {
        var p = transform.localPosition;
        // Speed is a distance per frame, not scaled by elapsed time; it must be negative for the
        // icon to reach WrapAt.
        var x = p.x + speed;
        // With 6 children the icon reappears at 6 * 150 - 240 = 660, five pitches right of WrapAt.
        if (x < WrapAt)
            x = transform.parent!.childCount * Pitch - WrapBack;
        transform.localPosition = new Vector3(x, p.y, 0);

        var m = middleRange!.localPosition.x;
        var (zoneLeft, zoneRight) = (m - rangeX, m + rangeX);
        var (left, right) = (x - size.x / 2, x + size.x / 2);
        var select = img_select!.gameObject;
        if (!(left < zoneRight && right > zoneLeft))
        {
            if (select.activeSelf)
                select.SetActive(false);
            return;
        }
        // Depth is measured from the zone edge on the icon's own side, so it peaks at the centre.
        // With m 300, rangeX 100, width 110 and x 350, it is 400 - 295 = 105; sizeNum 20 then
        // gives a growth of about 23.3.
        var d = m < x ? zoneRight - left : right - zoneLeft;
        var g = d != 0 ? d / 90 * sizeNum : 0;
        img_select.sizeDelta = new Vector2(g + 120, g + 170);
        img_icon!.sizeDelta = new Vector2(g + 110, g + 160);
        // The active highlight marks an icon already chosen, so the big picture is set once per
        // pass; leaving the zone clears it.
        if (!select.activeSelf && zoneRight - left > _strip.acSelectMax)
        {
            select.SetActive(true);
            // the avatar a head picture keeps, else whatever the icon shows
            _strip.SetBigIcon(img_icon.GetComponent<HeadImage>()?.bufficon ?? img_icon.GetComponent<Image>()?.sprite);
        }
    }
}
