using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// Finds what lies under a pointer for the event system. Enabled raycasters register themselves; the results of all
/// of them are merged by <see cref="sortOrderPriority"/>, then by depth (top-most first).
/// </summary>
public abstract class BaseRaycaster : GameBehaviour
{
    /// <summary>Adds what lies under <paramref name="eventData"/>'s position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera the results are seen through; null for screen overlays.</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Results of a raycaster with a higher priority come before any of a lower one.</summary>
    public virtual int sortOrderPriority => 0;

    protected internal override void OnEnable() => EventSystem.For(Engine.Current).AddRaycaster(this);
    protected internal override void OnDisable() => EventSystem.For(Engine.Current).RemoveRaycaster(this);
}
