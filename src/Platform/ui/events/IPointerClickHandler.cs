namespace StoryHost.Platform.UI.Events;

/// <summary>Told when a press is released over the same object it began on, without having turned into a drag elsewhere.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
