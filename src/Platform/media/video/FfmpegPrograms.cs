namespace StoryHost.Platform.Media.Video;

/// <summary>Finds the ffmpeg and ffprobe programs that decode videos: on the PATH or beside the program.</summary>
public static class FfmpegPrograms
{
    private static readonly Lazy<string?> _ffmpeg = new(() => Find("ffmpeg"));
    private static readonly Lazy<string?> _ffprobe = new(() => Find("ffprobe"));

    public static string? FfmpegPath => _ffmpeg.Value;
    public static string? FfprobePath => _ffprobe.Value;

    public static bool Available => FfmpegPath != null && FfprobePath != null;

    public const string MissingMessage = "the video decoder (ffmpeg) is not installed";

    /// <summary>The fault of a video opened on a machine without the decoder.</summary>
    public static InvalidDataException Missing() => new(MissingMessage);

    /// <summary>Whether <paramref name="fault"/> says the decoder is missing (the video itself may be fine).</summary>
    public static bool IsMissing(Exception? fault) => fault is InvalidDataException { Message: MissingMessage };

    /// <summary>The name for a file argument: "file:" keeps a path from being read as another protocol or an option.</summary>
    internal static string FileArgument(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>A program of this machine by its name, found as <see cref="FfmpegPath"/> is.</summary>
    public static string? Find(string name) =>
        Find(name, Environment.GetEnvironmentVariable("PATH"), AppContext.BaseDirectory, OperatingSystem.IsWindows(), File.Exists);

    /// <summary>The program on the PATH, else beside this program (a Windows build may carry its own); ".exe" on Windows.</summary>
    internal static string? Find(string name, string? path, string programFolder, bool isWindows, Func<string, bool> exists)
    {
        var file = isWindows ? name + ".exe" : name;
        var separator = isWindows ? ';' : ':';
        foreach (var dir in (path ?? "").Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Append(programFolder))
        {
            var candidate = Path.Combine(dir.Trim('"'), file);
            if (exists(candidate)) return candidate;
        }
        return null;
    }
}
