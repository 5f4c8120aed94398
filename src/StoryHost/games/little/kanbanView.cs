using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Games.Little;

/// <summary>
/// A board of cards in a scroll view: once the player lets go, the content glides so that the card nearest the
/// centre mark comes to rest at its slot. Sits on the scroll view's object, whose drags it hears.
/// </summary>
public sealed class kanbanView : GameBehaviour, IBeginDragHandler, IEndDragHandler
{
    private const float Glide = 5;
    private const float Settled = 5;

    public RectTransform? viewport;
    public RectTransform[] elements = [];
    public RectTransform? centerPoint;
    public RectTransform? content;
    public Vector2 newPos;
    public int distanceBetweenEles;
    public float[] distanceToCenter = [];
    public int minEleNum;
    public bool isDragging;

    /// <summary>Collects the cards (the content itself first) and their spacing; call it once the cards are in place.</summary>
    [ContentCall]
    public void initView()
    {
        elements = content!.GetComponentsInChildren<RectTransform>();
        distanceToCenter = new float[elements.Length];
        distanceBetweenEles = (int)Math.Abs(elements[1].anchoredPosition.x - elements[0].anchoredPosition.x);
    }

    public void StartDrag() => isDragging = true;

    public void EndDrag() => isDragging = false;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => StartDrag();

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => EndDrag();

    protected override void Update()
    {
        if (content == null || elements.Length == 0)
            return;
        if ((content.anchoredPosition - newPos).magnitude > Settled)
        {
            var centre = centerPoint!.position.x;
            for (var i = 0; i < elements.Length; i++)
                distanceToCenter[i] = Math.Abs(centre - elements[i].position.x);
            minEleNum = 0;
            for (var i = 1; i < elements.Length; i++)
            {
                if (distanceToCenter[i] <= distanceToCenter[minEleNum])
                    minEleNum = i;     // the last of equals wins
            }
        }
        if (isDragging)
            return;
        newPos = new Vector2(-distanceBetweenEles * minEleNum, viewport!.anchoredPosition.y);
        content.anchoredPosition = Vector2.Lerp(content.anchoredPosition, newPos, Time.deltaTime * Glide);
    }
}
