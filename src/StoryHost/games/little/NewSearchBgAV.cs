using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

/// <summary>An endless strip of icons scrolling sideways by itself; the icon passing the middle zone grows and becomes the big picture.</summary>
public sealed class NewSearchBgAV : GameBehaviour
{
    /// <summary>The middle zone.</summary>
    public Transform? middleRange;

    /// <summary>How much an icon in the zone grows.</summary>
    public float _sizeNum;

    /// <summary>How far the strip moves a frame.</summary>
    public float _speed;

    /// <summary>The big background picture.</summary>
    public Image? icon_Bg;

    /// <summary>How deep an icon must be in the zone before it is chosen.</summary>
    public float acSelectMax;

    public float acSelectMin;

    /// <summary>The growth every item of the strip reads, fixed when the strip is made.</summary>
    public float sizeNum { get; private set; }

    /// <summary>The movement a frame every item of the strip reads, fixed when the strip is made.</summary>
    public float speed { get; private set; }

    protected override void Awake() => (sizeNum, speed) = (_sizeNum, _speed);

    public void SetBigIcon(Sprite? icon) => icon_Bg!.sprite = icon;
}
