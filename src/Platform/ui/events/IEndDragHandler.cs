namespace StoryHost.Platform.UI.Events;

/// <summary>Told when the press that made the drag is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
