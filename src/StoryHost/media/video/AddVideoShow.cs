using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Video;

/// <summary>Plays videos shipped in the streaming-assets folder on the media player object, and can route the engine
/// video player's picture into a UI image.</summary>
public sealed class AddVideoShow : GameBehaviour
{
    public VideoPlayer? videoPlayer;
    public RawImage? tRawImage;
    /// <summary>The object carrying the media player.</summary>
    public GameObject? avProPlayer;
    /// <summary>The opened video has been started once.</summary>
    public bool isPlayOne;
    /// <summary>The video last opened, relative to the streaming-assets folder.</summary>
    public string path = "";

    private MediaPlayer? Media => avProPlayer != null ? avProPlayer.GetComponent<MediaPlayer>() : null;

    /// <summary>Draws the video player into a new 256 × 256 texture shown by the raw image.</summary>
    public void AddVideo()
    {
        if (videoPlayer == null || tRawImage == null) return;
        var target = new RenderTexture(256, 256, 8);
        videoPlayer.targetTexture = target;
        tRawImage.texture = target;
    }

    /// <summary>Opens the diary video <paramref name="anm"/> without starting it.</summary>
    public void CreateAvPro(string anm)
    {
        if (avProPlayer == null) return;
        path = "diaryVideo/" + anm + ".mp4";
        Media?.OpenMedia(MediaPathType.RelativeToStreamingAssetsFolder, path, false);
        isPlayOne = false;
    }

    /// <summary>Starts the opened video the first time; later, replays it from the start once it has finished.</summary>
    public void PlayAnm()
    {
        if (Media is not { } media) return;
        if (!isPlayOne)
        {
            media.Play();
            isPlayOne = true;
        }
        else if (media.IsFinished) media.Rewind(false);
    }

    /// <summary>Opens the video again, stopped at its start.</summary>
    public void CloseVideo()
    {
        Media?.OpenMedia(MediaPathType.RelativeToStreamingAssetsFolder, path, false);
    }
}
