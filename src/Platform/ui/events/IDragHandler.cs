namespace StoryHost.Platform.UI.Events;

/// <summary>Told on every move of the pointer during a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
