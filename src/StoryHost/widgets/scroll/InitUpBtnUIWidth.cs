/*
 * Sizes a caption from its button on each update, so it follows later changes of the button's
 * width; a button 400 wide gives a caption of 270.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Scroll;

/// <summary>Keeps a button's caption 130 units narrower than the button.</summary>
public class InitUpBtnUIWidth : GameBehaviour
{
    public const float Margin = 130;

    public RectTransform? childText;
    public RectTransform? myRect;

    protected override void Start()
    {
        childText ??= GetComponentInChildren<Text>()?.rectTransform;
        myRect ??= transform as RectTransform;
    }

    protected override void Update()
    {
        if (childText == null || myRect == null) return;
        var width = myRect.rect.width - Margin;
        // While the width matches nothing is written, so the height is set only together with a
        // new width.
        if (childText.rect.width == width) return;
        childText.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        childText.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 65);
    }
}
