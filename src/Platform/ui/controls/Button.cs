using StoryHost.Platform.Core;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

/// <summary>A control that runs its click listeners when it is clicked with the primary button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners run on a click.</summary>
    [Serializable]
    public class ButtonClickedEvent : UIEvent { }

    // a content field, so a prefab's copy keeps the calls its file wired
    [ContentField] private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick { get => _onClick; set => _onClick = value; }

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
