using StoryHost.Platform.Assets;
using StoryHost.Platform.UI;

namespace StoryHost.Platform.Media.Video;

/// <summary>The UI display of a media player: draws its current frame over the rectangle (black until there is one).</summary>
public sealed class MediaPlayerDisplay : RawImage
{
    private static readonly Texture2D _black = new(1, 1, [0, 0, 0, 255]);

    public MediaPlayer? CurrentMediaPlayer;

    protected internal override void Update()
    {
        var frame = CurrentMediaPlayer != null && !CurrentMediaPlayer.IsDestroyed ? CurrentMediaPlayer.Texture : null;
        texture = frame ?? _black;
    }
}
