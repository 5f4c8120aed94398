using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Pictures;

/// <summary>A character's head picture on this object's image.</summary>
public class HeadImage : GameBehaviour
{
    /// <summary>A sprite kept for the scripts.</summary>
    public Sprite? bufficon;

    public void SetImage(string path)
    {
        if (Pictures.SpriteOfTexture(path) is { } s && GetComponent<Image>() is { } img) img.sprite = s;
    }

    public void SetImageSprite(string path)
    {
        if (Pictures.SpriteAsset(path) is { } s && GetComponent<Image>() is { } img) img.sprite = s;
    }

    public void InitBuffSprite(string path)
    {
        if (Pictures.SpriteAsset(path) is { } s) bufficon = s;
    }
}
