using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Widgets.Pictures;

/// <summary>A full-screen video view with a close button. Until the video display exists it shows its picture only;
/// <see cref="InitVideoPlayer"/> accepts a player and keeps it for that display.</summary>
public class FullVedioPhoto : GameBehaviour
{
    public Button? btn_Close;
    /// <summary>The scene object whose media player the view shows.</summary>
    public GameObject? avImg;
    public FullPhoto? icon;

    protected override void Start()
    {
        btn_Close?.onClick.AddListener(() => Destroy(gameObject));
    }

    public void InitVideoPlayer(GameObject? player)
    {
        if (player == null)
        {
            Debug.LogError("视频播放对象为null...");
            return;
        }
        avImg = player;
    }

    public void SetIcon(string path) => icon?.SetImage(path);
}
