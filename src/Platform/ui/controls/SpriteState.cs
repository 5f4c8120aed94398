using StoryHost.Platform.Assets;

namespace StoryHost.Platform.UI.Controls;

/// <summary>The sprites a selectable shows on its target image in each state, for the sprite-swap transition.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
