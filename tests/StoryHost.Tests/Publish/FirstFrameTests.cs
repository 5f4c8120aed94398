using StoryHost.Platform.Assets;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.Media.Video;
using StoryHost.Tests.Content;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Publish;

/// <summary>On a machine without ffmpeg a video shows the first frame published beside it, and says why it plays no further.</summary>
public sealed class FirstFrameTests : IDisposable
{
    private readonly TempFolder _folder = new();

    // two pixels: red, then blue
    private static readonly byte[] _picture = [255, 0, 0, 255, 0, 0, 255, 255];

    [Theory]
    [InlineData(true, true, 0, 8)] // the picture at its own size
    [InlineData(true, true, 4, 16)] // scaled into the player's target
    [InlineData(true, false, 0, 0)] // no picture was published: nothing to show
    [InlineData(false, true, 0, 0)] // a broken video is not stood in for
    public void WithoutTheDecoderThePublishedFirstFrameIsShown(bool decoderMissing, bool published, int target, int bytes)
    {
        using var t = new TestEngine();
        var video = _folder["diary.mp4"];
        File.WriteAllBytes(video, [0]);
        if (published) ImageCodec.WritePng(VideoPlayback.FirstFrameFile(video), 2, 1, _picture);
        Func<string, VideoInfo> probe = _ => throw (decoderMissing ? FfmpegPrograms.Missing() : new InvalidDataException("it is not a video"));
        using var playback = new VideoPlayback(NullAudioDevice.Instance, probe);
        if (target > 0) playback.Target = new RenderTexture(target, 1);
        var errors = new List<string>();
        playback.ErrorReceived += errors.Add;

        playback.Open(video);
        playback.Play();
        playback.Tick(0.016, deterministic: true);
        playback.Tick(0.016, deterministic: true);

        Assert.Equal("diary.mp4: " + (decoderMissing ? "the video decoder (ffmpeg) is not installed" : "it is not a video"), Assert.Single(errors));
        Assert.False(playback.IsPlaying);
        if (bytes == 0)
        {
            Assert.Null(playback.Texture);
            return;
        }
        var pixels = playback.Texture!.Pixels;
        Assert.Equal(bytes, pixels.Length);
        Assert.Equal(_picture[..4], pixels[..4]); // red on the left
        Assert.Equal(_picture[4..], pixels[^4..]); // blue on the right
    }

    [Fact]
    public void AVideoTakenOutOfItsBundleBringsItsFirstFrameAlong()
    {
        using var t = new TestEngine();
        byte[] png = [1, 2, 3];
        var clip = new VideoClip("Textures/diary.mp4", () => [9, 9], () => png);
        var withNone = new VideoClip("Textures/other.mp4", () => [8, 8], () => null);

        Assert.Equal(png, File.ReadAllBytes(VideoPlayback.FirstFrameFile(clip.FilePath)));
        Assert.False(File.Exists(VideoPlayback.FirstFrameFile(withNone.FilePath)));
        Assert.True(File.Exists(withNone.FilePath));
    }

    public void Dispose() => _folder.Dispose();
}
