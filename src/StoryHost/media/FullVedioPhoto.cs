using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Resources;

namespace StoryHost.Media;

/// <summary>A full-screen video view: shows a media player's picture with a cover picture and a close button that
/// destroys the whole view.</summary>
public sealed class FullVedioPhoto : GameBehaviour
{
    public Button? btn_Close;
    public MediaPlayerDisplay? avImg;
    /// <summary>The picture shown with the video (a cover).</summary>
    public Image? icon;

    protected override void Start() => btn_Close?.onClick.AddListener(() => Destroy(gameObject));

    /// <summary>Shows the picture of the media player on <paramref name="player"/>.</summary>
    public void InitVideoPlayer(GameObject? player)
    {
        var media = player != null ? player.GetComponent<MediaPlayer>() : null;
        if (media == null)
        {
            Debug.LogError("视频播放对象为null...");
            return;
        }
        if (avImg != null) avImg.CurrentMediaPlayer = media;
    }

    /// <summary>Puts the texture at <paramref name="path"/> on the cover; a missing texture leaves it as it was.</summary>
    public void SetIcon(string path)
    {
        if (icon == null || ResourceManager.Instance.GetAsset<Texture2D>(path) is not { } texture) return;
        icon.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
