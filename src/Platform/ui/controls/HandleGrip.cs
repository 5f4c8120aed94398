using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// How a slider or a scrollbar follows the pointer: a press on the track moves the value there; a press on the
/// handle keeps the grip where it was taken, so the handle does not jump; dragging follows the pointer from the first pixel.
/// </summary>
internal sealed class HandleGrip
{
    private Vector2 _grip; // pointer minus handle centre, in the handle's own units

    /// <summary>Whether the control takes this pointer event: the left button, on a live, interactable control.</summary>
    private static bool MayUse(PointerEventData e, Behaviour control, bool interactable) =>
        e.button == PointerEventData.InputButton.Left && control.isActiveAndEnabled && interactable && CanvasGroup.IsInteractable(control.transform);

    /// <summary>A press: on the handle it takes the grip, elsewhere on the track it moves the value there.</summary>
    public void Press(PointerEventData e, Behaviour control, bool interactable, RectTransform? handle, Func<Vector2, Camera?, bool> setValueFromScreenPoint)
    {
        if (!MayUse(e, control, interactable)) return;
        _grip = Vector2.zero;
        var camera = e.pressEventCamera;
        if (handle != null && RectTransformUtility.RectangleContainsScreenPoint(handle, e.position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, e.position, camera, out var local))
        {
            _grip = local - handle.rect.center;
            return;
        }
        setValueFromScreenPoint(e.position, camera);
    }

    /// <summary>A drag: the value follows the pointer, less the grip taken on the handle.</summary>
    public void Drag(PointerEventData e, Behaviour control, bool interactable, RectTransform? handle, Func<Vector2, Camera?, bool> setValueFromScreenPoint)
    {
        if (!MayUse(e, control, interactable)) return;
        var grip = handle != null ? (Vector2)handle.TransformVector(_grip) : Vector2.zero;
        setValueFromScreenPoint(e.position - grip, e.pressEventCamera);
    }
}
