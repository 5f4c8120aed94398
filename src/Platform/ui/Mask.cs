using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// Clips its subtree to the shape of the graphic on its object, through the stencil: the graphic's mesh raises the
/// stencil depth by one, the subtree draws where the depth matches, and the depth drops back after it.
/// Pointer hits on the subtree outside the rectangle are refused.
/// </summary>
public class Mask : GameBehaviour, ICanvasRaycastFilter
{
    [ContentField] private bool _showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn as well as used as the shape.</summary>
    public bool showMaskGraphic { get => _showMaskGraphic; set => _showMaskGraphic = value; }

    public Graphic? graphic => GetComponent<Graphic>();
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Active, enabled, and with an enabled graphic to give the shape.</summary>
    public virtual bool MaskEnabled() => isActiveAndEnabled && graphic is { enabled: true };

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
    }

    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;
}
