namespace StoryHost.Platform.UI.Events;

/// <summary>Told on the press when the object would receive the drag, before the pointer has moved past the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
