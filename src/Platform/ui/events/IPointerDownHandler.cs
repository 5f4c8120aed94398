namespace StoryHost.Platform.UI.Events;

/// <summary>Told when a press begins over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
