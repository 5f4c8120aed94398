namespace StoryHost.Platform.UI;

/// <summary>Told on every move of the pointer during a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
