using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// A control whose value follows the pointer along a track (the slider, the scrollbar): a press on the track moves the
/// value there; a press on the handle keeps the grip where it was taken, so the handle does not jump; dragging follows
/// the pointer from the first pixel.
/// </summary>
public abstract class DragControl : GameBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private Vector2 _grip; // pointer minus handle centre, in the handle's own units

    /// <summary>The handle a press can take hold of; none makes every press a move on the track.</summary>
    public abstract RectTransform? handleRect { get; set; }

    public abstract bool interactable { get; set; }

    /// <summary>Sets the value from a pointer position over the track; false when the position misses it.</summary>
    public abstract bool SetValueFromScreenPoint(Vector2 screenPoint, Camera? eventCamera);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!MayUse(eventData)) return;
        _grip = Vector2.zero;
        var camera = eventData.pressEventCamera;
        var handle = handleRect;
        if (handle != null && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, camera, out var local))
        {
            _grip = local - handle.rect.center;
            return;
        }
        SetValueFromScreenPoint(eventData.position, camera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>The value follows the pointer, less the grip taken on the handle.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayUse(eventData)) return;
        var grip = handleRect is { } handle ? (Vector2)handle.TransformVector(_grip) : Vector2.zero;
        SetValueFromScreenPoint(eventData.position - grip, eventData.pressEventCamera);
    }

    /// <summary>Whether the control takes this pointer event: the left button, on a live, interactable control.</summary>
    private bool MayUse(PointerEventData e) =>
        e.button == PointerEventData.InputButton.Left && isActiveAndEnabled && interactable && CanvasGroup.IsInteractable(transform);
}
