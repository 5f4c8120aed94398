using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Events;

/// <summary>One object under a pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject { get; set; }
    public BaseRaycaster? module { get; set; }
    public float distance { get; set; }
    /// <summary>Position in the raycaster's own result list.</summary>
    public float index { get; set; }
    /// <summary>Drawing position: higher is drawn later, so on top.</summary>
    public int depth { get; set; }
    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }
    public Vector3 worldPosition { get; set; }
    public Vector3 worldNormal { get; set; }
    public Vector2 screenPosition { get; set; }

    public readonly bool isValid => module != null && gameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject == null ? "(nothing)" : $"{gameObject.name} (depth {depth})";
}
