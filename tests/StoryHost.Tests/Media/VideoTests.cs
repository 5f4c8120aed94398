/*
 * Tests video playback by stepping an engine by hand, so an expected time is the number of steps
 * times their length: 20 steps of 0.02 are 0.4 s, or four frames at ten a second. xUnit builds the
 * class anew for each test, so the constructor gives every test its own engine and temporary
 * folder, with a clip copied in for the tests that open media by relative path. A test sets up a
 * player or a component on one, plays, steps, and then reads the state or the events it collected.
 */
using StoryHost.Media;
using StoryHost.Media.Video;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.UI.Factory;
using StoryHost.Tests.Content;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Media;

/// <summary>Video playback on a stepped clock (which waits for every due frame): the engine player, the media player and
/// the components on them.</summary>
public class VideoTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly TempFolder _dir = new();

    public VideoTests()
    {
        _t.Engine.Environment = new AppEnvironment { StreamingAssetsPath = _dir["streaming"], PersistentDataPath = _dir["data"] };
        // File.Copy does not create folders, so the target folder has to exist first.
        Directory.CreateDirectory(Path.Combine(_dir["streaming"], "diaryVideo"));
        File.Copy(VideoFiles.Short, Path.Combine(_dir["streaming"], "diaryVideo", "diary.mp4"));
    }

    public void Dispose()
    {
        // The engine is disposed before the folder that its environment points to.
        _t.Dispose();
        _dir.Dispose();
    }

    private VideoPlayer Player(string file)
    {
        // The object's name ends up in the log: the bad file test expects "Video player video: "
        // followed by the file name.
        var p = new GameObject("video").AddComponent<VideoPlayer>();
        p.url = file;
        return p;
    }

    [Fact]
    public void AVideoPlaysToItsEndDecodingEveryFrameIntoItsTexture()
    {
        var p = Player(VideoFiles.Short);
        var events = new List<string>();
        p.prepareCompleted += _ => events.Add("prepared");
        p.started += _ => events.Add("started");
        p.loopPointReached += _ => events.Add("end");
        p.Play();
        // 30 steps make 0.6 s at most. Frame 5 is on show from 0.5 to 0.6 s, so the expected frame
        // also tells that the clock has not run ahead.
        _t.Steps(30, 0.02);
        Assert.True(p.isPlaying);
        Assert.Equal(5, p.frame);
        Assert.Equal((64, 48), (p.texture!.width, p.texture.height));
        // Brings the total to 1.4 s, well past the end of the one-second clip.
        _t.Steps(40, 0.02);

        Assert.Equal(["prepared", "started", "end"], events);
        Assert.False(p.isPlaying);
        Assert.Equal(10ul, p.frameCount);
        // Equal to frameCount, so no frame was skipped or decoded twice. The last one, index 9,
        // stays on show after the end.
        Assert.Equal(10, p.framesDecoded);
        Assert.Equal(9, p.frame);
        var pixels = ((RenderTexture)p.texture!).Pixels;
        // Every fourth byte is left out because an opaque alpha of 255 would pass the test even in
        // a black picture.
        Assert.Contains(pixels.Where((_, i) => i % 4 != 3), b => b > 40); // a picture, not a black frame
    }

    [Fact]
    public void ALoopingVideoStartsAgainAtItsEnd()
    {
        var p = Player(VideoFiles.Short);
        p.isLooping = true;
        var ends = 0;
        p.loopPointReached += _ => ends++;
        p.Play();
        _t.Steps(130, 0.02);
        // 130 steps are 2.6 s: two full passes of one second, then about 0.6 s into the third,
        // which is why the time below must lie near 0.6 and not near 2.6.
        Assert.Equal(2, ends);
        Assert.True(p.isPlaying);
        Assert.InRange(p.time, 0.5, 0.7);
    }

    [Fact]
    public void PauseHoldsTheFrameAndStopGoesBackToTheStart()
    {
        var p = Player(VideoFiles.Short);
        p.Play();
        _t.Steps(20, 0.02);
        p.Pause();
        // Read after Pause, so the 0.4 s stepped next must leave this number as it is.
        var frame = p.frame;
        _t.Steps(20, 0.02);
        Assert.Equal((frame, false, true), (p.frame, p.isPlaying, p.isPaused));
        p.Play();
        _t.Steps(10, 0.02);
        // Playing goes on from the held frame: 10 steps are 0.2 s, which is two frames. A restart
        // from the beginning would give a lower number.
        Assert.Equal(frame + 2, p.frame);
        p.Stop();
        // After Stop there is no current frame, which reads as -1 and not as 0, the index of the
        // first frame.
        Assert.Equal((-1L, 0.0, false), (p.frame, p.time, p.isPlaying));
        p.Play();
        _t.Steps(60, 0.02);
        // The frames decoded before Stop are not counted in: the second run alone accounts for all
        // 10.
        Assert.Equal(10, p.framesDecoded);
    }

    /// <summary>
    /// The rows hold words and not paths, so listing the cases does not touch VideoFiles, whose
    /// first use runs ffmpeg.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "does not exist" },
        { "truncated", "" },
        { "text", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNoVideoIsOneErrorAndTheGameGoesOn(string which, string why)
    {
        var file = which switch { "missing" => VideoFiles.Missing, "truncated" => VideoFiles.Truncated, _ => VideoFiles.NotVideo };
        var p = Player(file);
        var errors = new List<string>();
        p.errorReceived += (_, m) => errors.Add(m);
        p.Play();
        _t.Steps(10);
        // Ten steps pass after Play, so a player that tried again on each step would collect more
        // than one error and fail here.
        var message = Assert.Single(errors);
        Assert.Contains(Path.GetFileName(file), message);
        Assert.Contains(why, message);
        Assert.False(p.isPlaying);
        Assert.True(_t.Logged(LogType.Error, "Video player video: " + Path.GetFileName(file)));
    }

    [Fact]
    public void TheMediaPlayerOpensInsideItsFolderOnly()
    {
        var media = new GameObject("media").AddComponent<MediaPlayer>();
        var events = new List<MediaPlayerEvent>();
        media.Events += (_, e, _) => events.Add(e);
        // The path climbs out of the streaming folder into the data folder beside it. The refusal
        // is immediate: false is returned and Error is raised before any step.
        Assert.False(media.OpenMedia(MediaPathType.RelativeToStreamingAssetsFolder, "../data/x.mp4", false));
        Assert.Equal([MediaPlayerEvent.Error], events);

        // The last argument is false, so the media gets prepared but waits for Play, as the two
        // checks after the steps show.
        Assert.True(media.OpenMedia(MediaPathType.RelativeToStreamingAssetsFolder, "diaryVideo/diary.mp4", false));
        _t.Steps(5);
        Assert.True(media.IsPrepared);
        Assert.False(media.IsPlaying);
        media.Play();
        _t.Steps(70, 0.02);
        Assert.True(media.IsFinished);
        // The list was never cleared, so it still starts with the Error of the refused path.
        Assert.Equal([MediaPlayerEvent.Error, MediaPlayerEvent.ReadyToPlay, MediaPlayerEvent.Started, MediaPlayerEvent.FinishedPlaying], events);
    }

    [Fact]
    public void PlayAnmStartsTheVideoThenReplaysItOnlyOnceItHasFinished()
    {
        var go = new GameObject("show");
        var media = go.AddComponent<MediaPlayer>();
        var show = go.AddComponent<AddVideoShow>();
        show.avProPlayer = go;
        show.CreateAvPro("diary");
        // The bare name becomes a path relative to the streaming folder, where the constructor put
        // the clip.
        Assert.Equal("diaryVideo/diary.mp4", show.path);
        _t.Steps(3);
        Assert.False(media.IsPlaying);

        show.PlayAnm();
        _t.Steps(20, 0.02);
        show.PlayAnm(); // still playing: nothing
        // 20 steps are 0.4 s. Had the second PlayAnm restarted the video, the time would be back
        // at 0.
        Assert.InRange(media.CurrentTime, 0.39, 0.41);
        _t.Steps(60, 0.02);
        Assert.True(media.IsFinished);
        show.PlayAnm();
        _t.Steps(10, 0.02);
        Assert.True(media.IsPlaying);
        // 10 steps after the replay the time is 0.2 s, so the finished video began again from its
        // start.
        Assert.InRange(media.CurrentTime, 0.19, 0.21);
        _t.Steps(60, 0.02);
        // A second replay, to show that finishing and restarting works more than once.
        show.PlayAnm();
        _t.Step(0.02);
        Assert.True(media.IsPlaying);

        show.CloseVideo();
        _t.Steps(3);
        Assert.False(media.IsPlaying);
        Assert.Equal(0, media.CurrentTime);
    }

    [Fact]
    public void TheVideoRoutedIntoARawImageIsDrawnAt256Pixels()
    {
        var go = new GameObject("diary");
        var player = go.AddComponent<VideoPlayer>();
        var show = go.AddComponent<AddVideoShow>();
        show.videoPlayer = player;
        show.tRawImage = UIFactory.CreateRawImage(UIFactory.CreateCanvas().transform, "picture", new Vector2(256, 256));
        show.AddVideo();
        player.url = VideoFiles.Short;
        player.Play();
        _t.Steps(10, 0.02);
        Assert.Same(player.targetTexture, show.tRawImage.texture);
        // The clip is 64 × 48, so the size of the target does not follow that of the video.
        Assert.Equal((256, 256), (player.targetTexture!.width, player.targetTexture.height));
        Assert.Equal(1, player.frame);
    }

    [Fact]
    public void VideoCtrlPlaysBundleClipsAndPausesLater()
    {
        // The harness brings its own engine, and this test steps that one and not _t.
        using var h = new ResourceHarness();
        var clip = new VideoClip(VideoFiles.Short, "Textures/notBook/diaryVideo/d1.mp4");
        // The loader knows a single path, without extension. SetVideoClip has to build it from
        // "d1", and any other name yields null.
        h.Create((path, _) => path == "Textures/notBook/diaryVideo/d1" ? clip : null);
        var go = new GameObject("ctrl");
        var player = go.AddComponent<VideoPlayer>();
        var ctrl = go.AddComponent<VideoCtrl>();
        ctrl.Play(); // no clip yet: nothing
        h.Engine.Step();
        Assert.False(player.isPlaying);

        ctrl.SetVideoClip("d1");
        ctrl.SetVideoClip("nothing"); // keeps the clip
        Assert.Same(clip, player.clip);
        // The delay is set before Play and runs on the stepped clock: after 20 steps (0.4 s) the
        // video still plays, after 26 (0.52 s) the 0.5 s are over.
        ctrl.Pause(0.5f);
        ctrl.Play();
        h.Engine.Steps(20, 0.02);
        Assert.True(player.isPlaying);
        h.Engine.Steps(6, 0.02);
        Assert.False(player.isPlaying);
        Assert.True(player.isPaused);
    }

    [Fact]
    public void TheFullScreenViewShowsAMediaPlayerAndClosesWhole()
    {
        var view = new GameObject("view");
        var full = view.AddComponent<FullVedioPhoto>();
        full.avImg = UIFactory.CreateCanvas().gameObject.AddComponent<MediaPlayerDisplay>();
        full.btn_Close = view.AddComponent<StoryHost.Platform.UI.Controls.Button>();
        // Null is reported in the log and does not throw, and the same view can be given a real
        // player afterwards.
        full.InitVideoPlayer(null);
        Assert.True(_t.Logged(LogType.Error, "视频播放对象为null..."));

        var media = new GameObject("media").AddComponent<MediaPlayer>();
        media.OpenMedia(MediaPathType.RelativeToStreamingAssetsFolder, "diaryVideo/diary.mp4", true);
        full.InitVideoPlayer(media.gameObject);
        _t.Steps(5, 0.02);
        Assert.Same(media.Texture, full.avImg.texture);

        _t.Step();
        full.btn_Close.onClick.Invoke();
        _t.Step();
        // A destroyed object converts to false. The variable still holds a reference, so a check
        // for null by reference would not show the destruction.
        Assert.False(view);
    }
}
