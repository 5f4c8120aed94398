using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Pictures;

/// <summary>A gallery photo from "Textures/Photos/" with a lock overlay.</summary>
public class PhotoImage : GameBehaviour
{
    public Image? locker;
    /// <summary>The file name of the photo shown last.</summary>
    public string fileName = "";

    public void SetImage(string name, bool locked)
    {
        fileName = name;
        if (locker != null) locker.gameObject.SetActive(locked);
        if (Pictures.SpriteOfTexture("Textures/Photos/" + name) is { } s && GetComponent<Image>() is { } img) img.sprite = s;
    }

    public void Unlock() => SetImage(fileName, false);
}
