using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

// Pointer handling: a press on the track moves the value there, a press on the handle keeps its grip (HandleGrip).
public partial class Scrollbar : IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private readonly HandleGrip _grip = new();

    public virtual void OnPointerDown(PointerEventData eventData) => _grip.Press(eventData, this, _interactable, _handleRect, SetValueFromScreenPoint);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData) => _grip.Drag(eventData, this, _interactable, _handleRect, SetValueFromScreenPoint);
}
