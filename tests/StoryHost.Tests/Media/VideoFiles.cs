using System.Diagnostics;

namespace StoryHost.Tests.Media;

/// <summary>Small H.264 videos with sound made by ffmpeg once per test run, and broken files beside them.</summary>
internal static class VideoFiles
{
    private static readonly Lazy<string> _folder = new(Make);

    /// <summary>One second of a test picture at 10 frames a second, 64 × 48, with a tone.</summary>
    public static string Short => Path.Combine(_folder.Value, "short.mp4");

    /// <summary>The first half of <see cref="Short"/>'s bytes.</summary>
    public static string Truncated => Path.Combine(_folder.Value, "truncated.mp4");

    /// <summary>Text named like a video.</summary>
    public static string NotVideo => Path.Combine(_folder.Value, "text.mp4");

    public static string Missing => Path.Combine(_folder.Value, "missing.mp4");

    private static string Make()
    {
        var dir = Path.Combine(Path.GetTempPath(), "storyhost-video-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(dir, true);
        var file = Path.Combine(dir, "short.mp4");
        var p = Process.Start(new ProcessStartInfo("ffmpeg",
        [
            "-v", "error", "-nostdin", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10:duration=1",
            "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", file,
        ])
        { RedirectStandardError = true })!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(Path.Combine(dir, "truncated.mp4"), bytes[..(bytes.Length / 2)]);
        File.WriteAllText(Path.Combine(dir, "text.mp4"), "this is not a video");
        return dir;
    }
}
