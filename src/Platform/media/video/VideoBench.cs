using System.Diagnostics;

namespace StoryHost.Platform.Media.Video;

/// <summary>Measures the video decoder: test files made by ffmpeg, and frames decoded a second with nothing shown.</summary>
public static class VideoBench
{
    /// <summary>Writes <paramref name="seconds"/> of ffmpeg's moving test picture with a tone, H.264 and AAC in MP4.</summary>
    public static void MakeTestVideo(string file, int width, int height, int rate, int seconds)
    {
        var start = new ProcessStartInfo(FfmpegPrograms.FfmpegPath ?? throw new InvalidOperationException("ffmpeg is not installed"))
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate={rate}:duration={seconds}",
            "-f", "lavfi", "-i", $"sine=frequency=440:duration={seconds}", "-c:v", "libx264", "-preset", "veryfast",
            "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", file,
        }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
    }

    /// <summary>Frames a second the decoder hands over at the video's own size when nobody waits for their time.</summary>
    public static (double FramesPerSecond, long Frames) DecoderFramesPerSecond(string file)
    {
        var info = VideoInfo.Probe(file);
        var watch = Stopwatch.StartNew();
        using var decoder = new FfmpegDecoder(file, info, info.Width, info.Height, null, () => 0);
        long frames = 0;
        while (decoder.Frames.TakeDue(double.MaxValue, TimeSpan.FromSeconds(10)) is { } frame)
        {
            frames++;
            decoder.Recycle(frame);
        }
        return (frames / watch.Elapsed.TotalSeconds, frames);
    }
}
