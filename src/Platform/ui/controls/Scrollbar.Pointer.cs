using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

// Pointer handling: a press on the track moves the value there; a press on the handle keeps the grip where it was
// taken, so the handle does not jump; dragging follows the pointer from the first pixel.
public partial class Scrollbar : IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private Vector2 _grip; // pointer minus handle centre, in the handle's own units

    private bool MayUse(PointerEventData e) =>
        e.button == PointerEventData.InputButton.Left && isActiveAndEnabled && _interactable && CanvasGroup.IsInteractable(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!MayUse(eventData)) return;
        _grip = Vector2.zero;
        var camera = eventData.pressEventCamera;
        if (_handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, camera, out var local))
        {
            _grip = local - _handleRect.rect.center;
            return;
        }
        SetValueFromScreenPoint(eventData.position, camera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayUse(eventData)) return;
        var grip = _handleRect != null ? (Vector2)_handleRect.TransformVector(_grip) : Vector2.zero;
        SetValueFromScreenPoint(eventData.position - grip, eventData.pressEventCamera);
    }
}
