using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Widgets.Controls;

/// <summary>A floating button the player drags inside a range; let go, it docks at the left or right edge and its
/// icon and texts turn to the inner side.</summary>
public class UIDrag : GameBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float LeftDock = -480;
    public const float RightDock = 475;

    public RectTransform? popupTransform;
    /// <summary>The area the object may move in.</summary>
    public RectTransform? dragRangeRect;
    public Coroutine? moveToPosCoroutine;
    public Vector2 min;
    public Vector2 max;
    /// <summary>Set once the object has moved farther than <see cref="DragDistance"/> in this drag.</summary>
    public bool ISonClick;
    public float DragDistance = 10;
    public Vector3 Startposition;
    public Vector3 offset = Vector3.zero;

    protected override void Awake() => popupTransform = transform as RectTransform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        StopDocking();
        if (popupTransform == null) return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(popupTransform, eventData.position, eventData.enterEventCamera, out var p))
            offset = popupTransform.position - p;
        Startposition = popupTransform.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (popupTransform == null) return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(popupTransform, eventData.position, eventData.pressEventCamera, out var p))
            popupTransform.position = p + offset;
        if (dragRangeRect == null) return;
        var range = dragRangeRect.rect;
        var own = popupTransform.rect;
        min = range.min - own.min;
        max = range.max - own.max;
        var local = popupTransform.localPosition;
        var x = local.x;
        local.x = Math.Clamp(local.x, min.x, Math.Max(min.x, max.x));
        local.y = Math.Clamp(local.y, min.y, Math.Max(min.y, max.y));
        popupTransform.localPosition = local;
        // both in world space: the start is where the object was in the world
        if (Vector3.Distance(popupTransform.position, Startposition) > DragDistance) ISonClick = true;
        TurnInward(OnLeft(x));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ISonClick = false;
        if (popupTransform == null) return;
        var local = popupTransform.localPosition;
        var target = new Vector3(OnLeft(local.x) ? LeftDock : RightDock, local.y, 0);
        StopDocking();
        moveToPosCoroutine = StartCoroutine(Dock(target));
    }

    // |x − w| > w: left of the range's origin or past twice its width.
    private bool OnLeft(float x)
    {
        var w = dragRangeRect != null ? dragRangeRect.rect.width : 0;
        return MathF.Abs(x - w) > w;
    }

    private void TurnInward(bool left)
    {
        var t = transform;
        if (t.Find("bg") is { } bg) bg.localEulerAngles = left ? new Vector3(0, 180, 0) : Vector3.zero;
        Place("Image", left ? new Vector3(24, 5, 0) : new Vector3(-25, 5, 0));
        Place("txt_giftbtn", left ? new Vector3(27, -54, 0) : new Vector3(-22, -54, 0));
        Place("txt_severGiftDownTime", left ? new Vector3(27, -88, 0) : new Vector3(-22, -88, 0));
    }

    private void Place(string child, Vector3 at)
    {
        if (transform.Find(child) is { } c) c.localPosition = at;
    }

    private void StopDocking()
    {
        if (moveToPosCoroutine != null) StopCoroutine(moveToPosCoroutine);
        moveToPosCoroutine = null;
    }

    private IEnumerator Dock(Vector3 target)
    {
        var start = transform.localPosition;
        var p = 0f;
        while (p < 1)
        {
            p += Time.deltaTime * 4;
            transform.localPosition = Vector3.Lerp(start, target, Math.Min(p, 1));
            yield return null;
        }
        moveToPosCoroutine = null;
    }
}
