using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Widgets.Controls;

/// <summary>Forwards pointer enter, exit, press and release to script callbacks, after the trigger's own entries.</summary>
public class UIHover : EventTrigger
{
    public Action? onEnter;
    public Action? onExit;
    public Action? onDown;
    public Action? onUp;
    /// <summary>The pointer's screen position at the last enter, press or release.</summary>
    public Vector2 position;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        position = eventData.position;
        onEnter?.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit?.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        position = eventData.position;
        onDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        position = eventData.position;
        onUp?.Invoke();
    }
}
