namespace StoryHost.Platform.UI.Events;

/// <summary>Told when the pointer has moved past the drag threshold with the press held.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
