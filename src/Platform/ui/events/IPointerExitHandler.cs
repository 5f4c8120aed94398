namespace StoryHost.Platform.UI.Events;

/// <summary>Told when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
