/*
 * Describes a video file by running ffprobe and reading its JSON report. Probe handles the process
 * and its failures, then passes the text to Read, which picks the picture stream and needs no
 * process of its own. The small helpers turn missing or unreadable fields into null or 0, which
 * Read treats as unknown: it tries another field or a calculation, and throws when there is no
 * picture or no frame rate.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace StoryHost.Platform.Media.Video;

/// <summary>What a video file holds: picture size, frame rate and count, length, and whether it has sound.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double Duration, bool HasAudio)
{
    /// <summary>Reads the file's streams with ffprobe; throws <see cref="InvalidDataException"/> naming why it is no video.</summary>
    public static VideoInfo Probe(string file)
    {
        if (!File.Exists(file)) throw new InvalidDataException("the file does not exist");
        if (FfmpegPrograms.FfprobePath is not { } ffprobe) throw FfmpegPrograms.Missing();
        var start = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-print_format", "json", "-show_streams", "-show_format", FfmpegPrograms.FileArgument(file) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidDataException("the video decoder could not be started");
        // Read alongside standard output; reading one pipe to its end first could leave ffprobe
        // blocked on the other.
        var errors = p.StandardError.ReadToEndAsync();
        var json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidDataException(FirstLine(errors.Result) ?? "it is not a video");
        return Read(json);
    }

    internal static VideoInfo Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        JsonElement? video = null;
        var hasAudio = false;
        if (doc.RootElement.TryGetProperty("streams", out var streams))
            foreach (var s in streams.EnumerateArray())
            {
                var kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                // The first real picture stream wins. Cover art is also listed as video, so a song
                // with a cover still ends up as having no picture.
                if (kind == "video" && video == null && !IsCoverPicture(s)) video = s;
                hasAudio |= kind == "audio";
            }
        if (video is not { } v) throw new InvalidDataException("it has no picture");
        // An average of "0/0" comes out as 0 and falls through to r_frame_rate.
        var rate = Rate(Text(v, "avg_frame_rate")) is > 0 and var avg ? avg : Rate(Text(v, "r_frame_rate"));
        if (rate <= 0) throw new InvalidDataException("its frame rate is unknown");
        var duration = Number(Text(v, "duration"));
        // Some streams carry no length of their own, so the container's is used; if that is
        // missing too, the duration stays 0.
        if (duration <= 0 && doc.RootElement.TryGetProperty("format", out var format)) duration = Number(Text(format, "duration"));
        var frames = (long)Number(Text(v, "nb_frames"));
        // Without a stored count it is estimated: 10.01 seconds at 30000/1001 gives 300 frames.
        if (frames <= 0) frames = (long)Math.Round(duration * rate);
        return new VideoInfo(v.GetProperty("width").GetInt32(), v.GetProperty("height").GetInt32(), rate, frames, duration, hasAudio);
    }

    private static bool IsCoverPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.GetInt32() == 1;

    /// <summary>
    /// ToString gives the bare text of JSON strings and numbers alike, so callers need not know
    /// which the report uses.
    /// </summary>
    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : null;

    private static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97 and "25" gives 25. A zero
    /// denominator gives 0 rather than infinity or NaN.
    /// </summary>
    private static double Rate(string? text)
    {
        var parts = (text ?? "").Split('/');
        var n = Number(parts[0]);
        var d = parts.Length > 1 ? Number(parts[1]) : 1;
        return d > 0 ? n / d : 0;
    }

    /// <summary>
    /// Null when the text has no non-blank line, so that callers can supply their own message with
    /// ??.
    /// </summary>
    internal static string? FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
}
