/*
 * Tests three parts of media playback without the components above them. The probe tests feed JSON
 * text straight to VideoInfo.Read, and the queue test writes and reads plain sample arrays. The
 * last test opens a real video and ticks VideoPlayback by hand, first on the deterministic clock
 * and then on the real one.
 */
using System.Diagnostics;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.Media.Video;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Media;

/// <summary>The pieces under the players: what a probe reads, the sample queue of a sound stream, and late frames.</summary>
public class VideoPartsTests
{
    /// <summary>
    /// The second case has no frame count and an unusable 0/0 average, so the rate comes from
    /// 30000/1001 = 29.97 and the count from 2.002 s × 29.97 = 60. The third case puts an attached
    /// picture of width 8 first; the expected width of 64 proves it is passed over.
    /// </summary>
    [Theory]
    [InlineData("""{"streams": [{"codec_type": "video", "width": 64, "height": 48, "avg_frame_rate": "10/1", "nb_frames": "10", "duration": "1.0"}]}""", 10, 10.0, false)]
    [InlineData("""{"streams": [{"codec_type": "video", "width": 64, "height": 48, "avg_frame_rate": "0/0", "r_frame_rate": "30000/1001"}, {"codec_type": "audio"}], "format": {"duration": "2.002"}}""", 60, 29.97, true)]
    [InlineData("""{"streams": [{"codec_type": "video", "width": 8, "height": 8, "avg_frame_rate": "1/1", "disposition": {"attached_pic": 1}}, {"codec_type": "video", "width": 64, "height": 48, "avg_frame_rate": "24/1", "nb_frames": "48"}]}""", 48, 24.0, false)]
    public void AProbeReadsTheFirstPictureStreamItsRateAndFrameCount(string json, long frames, double rate, bool sound)
    {
        var info = VideoInfo.Read(json);
        Assert.Equal((frames, sound, 64), (info.FrameCount, info.HasAudio, info.Width));
        Assert.Equal(rate, info.FrameRate, 2);
    }

    [Fact]
    public void AProbeOfAFileWithoutPictureSaysSo() =>
        Assert.Contains("no picture", Assert.Throws<InvalidDataException>(() => VideoInfo.Read("""{"streams": [{"codec_type": "audio"}]}""")).Message);

    [Fact]
    public void TheSampleQueueKeepsOrderAcrossItsEdgeAndGrows()
    {
        var q = new SampleQueue();
        var into = new short[50_000];
        for (var round = 0; round < 5; round++)
        {
            // The cast to short wraps for larger values, which does no harm because both sides of
            // the comparison hold the same wrapped numbers.
            var chunk = Enumerable.Range(round * 40_000, 40_000).Select(i => (short)i).ToArray();
            q.Write(chunk);
            Assert.Equal(40_000, q.Read(into.AsSpan(0, 40_000)));
            Assert.Equal(chunk, into[..40_000]);
        }
        var big = Enumerable.Range(0, 150_000).Select(i => (short)i).ToArray();
        // Two writes with no read between them leave 150,000 samples waiting, more than the 40,000
        // held in any earlier round.
        q.Write(big.AsSpan(0, 100_000));
        q.Write(big.AsSpan(100_000));
        var all = new short[150_000];
        Assert.Equal(150_000, q.Read(all));
        Assert.Equal(big, all);
        Assert.Equal(0, q.Read(into));
    }

    [Fact]
    public void OnTheRealClockLateFramesAreSkippedNotWaitedFor()
    {
        using var t = new TestEngine();
        using var playback = new VideoPlayback(NullAudioDevice.Instance);
        playback.Open(VideoFiles.Short);
        playback.Tick(0, deterministic: true);
        playback.Play();
        playback.Tick(0, deterministic: true);
        Assert.Equal(0, playback.Frame);
        // Decoding runs in real time beside the test, so it waits until five frames are decoded;
        // otherwise frame 3 might not be ready at the tick below. The 20 seconds only stop an
        // endless wait.
        var waited = Stopwatch.StartNew();
        while (playback.FramesDecoded < 5 && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);

        // At 10 frames a second, 0.35 s lies between frame 3 (0.3 s) and frame 4 (0.4 s), so 3 is
        // shown and 1 and 2 count as skipped.
        playback.Tick(0.35, deterministic: false); // frames 1, 2 and 3 fell due in one long frame
        Assert.Equal(3, playback.Frame);
        Assert.Equal(2, playback.FramesSkipped);
        Assert.Equal(2, playback.FramesOnTime); // the first, and the last of the long frame
    }
}
