using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

/// <summary>A control that runs its click listeners when it is clicked with the primary button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners run on a click.</summary>
    public class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
