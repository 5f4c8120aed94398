namespace StoryHost.Platform.Media.Video;

/// <summary>Finds the ffmpeg and ffprobe programs that decode videos: beside each other on the PATH.</summary>
public static class FfmpegPrograms
{
    private static readonly Lazy<string?> _ffmpeg = new(() => Find("ffmpeg"));
    private static readonly Lazy<string?> _ffprobe = new(() => Find("ffprobe"));

    public static string? FfmpegPath => _ffmpeg.Value;
    public static string? FfprobePath => _ffprobe.Value;

    public static bool Available => FfmpegPath != null && FfprobePath != null;

    /// <summary>The name for a file argument: "file:" keeps a path from being read as another protocol or an option.</summary>
    internal static string FileArgument(string path) => "file:" + Path.GetFullPath(path);

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
