using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Resources;

namespace StoryHost.Games.Little;

/// <summary>A reward icon: its picture, position and size follow the reward type.</summary>
public sealed class AwardIcon : GameBehaviour
{
    private readonly Vector3[] _iconPos = [new(0, 30, 0), new(0, 22, 0), new(9, 23, 0), new(9, 40, 0)];
    private readonly Vector2[] _iconSize = [new(133, 122), new(190, 165), new(120, 100), new(245, 188)];

    /// <summary>The picture of a reward type: 2 a character, 3 a ticket, 4 diamonds, anything else coins.</summary>
    public static string PicturePath(int type) => type switch
    {
        2 => "Textures/shop/icon/shop_icon_NL_02.png",
        3 => "Textures/slots/slots/img_menpiao_2.png",
        4 => "Textures/shop/shop_icon_dia_1.png",
        _ => "Textures/shop/shop_icon_money_3.png",
    };

    /// <summary>Shows the picture of reward <paramref name="type"/>; a picture missing from the content changes nothing.</summary>
    public void SetImageSprite(int type)
    {
        if (ResourceManager.Instance.GetAsset<Sprite>(PicturePath(type)) is not { } sprite)
            return;
        var image = GetComponent<Image>() ?? throw new NullReferenceException($"{name} has no image");
        image.sprite = sprite;
        var index = type is >= 2 and <= 4 ? type - 1 : 0;
        transform.localPosition = _iconPos[index];
        var rect = (RectTransform)transform;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _iconSize[index].x);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _iconSize[index].y);
    }
}
