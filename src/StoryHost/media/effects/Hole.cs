using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Effects;

/// <summary>A mask whose tap test is reversed: taps inside its rectangle pass through to what lies below.</summary>
public sealed class Hole : Mask
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
    }
}
