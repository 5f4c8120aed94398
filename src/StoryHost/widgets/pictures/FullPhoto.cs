using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Pictures;

/// <summary>A full-screen photo on this object's image.</summary>
public class FullPhoto : GameBehaviour
{
    public void SetImage(string path)
    {
        if (Pictures.SpriteOfTexture(path) is { } s && GetComponent<Image>() is { } img) img.sprite = s;
    }
}
