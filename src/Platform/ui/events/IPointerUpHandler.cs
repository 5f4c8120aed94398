namespace StoryHost.Platform.UI.Events;

/// <summary>Told when a press that began on the object ends, wherever it ends.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
