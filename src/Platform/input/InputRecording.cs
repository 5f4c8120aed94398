using System.Text.Json;

namespace StoryHost.Platform.Input;

/// <summary>
/// A recorded input session: a first line of the run's options (text keys and values, for the program to read
/// back), then one JSON line per frame whose input differed from the frame before, numbered by poll.
/// </summary>
public sealed class InputRecording
{
    public const string Format = "storyhost-input";

    /// <summary>How the lines are written and read: keys by name.</summary>
    internal static readonly JsonSerializerOptions Json = new() { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };

    public InputRecording(IReadOnlyDictionary<string, string> options, IReadOnlyList<InputFrame> frames)
    {
        Options = options;
        Frames = frames;
    }

    public IReadOnlyDictionary<string, string> Options { get; }

    /// <summary>The changes, in frame order.</summary>
    public IReadOnlyList<InputFrame> Frames { get; }

    /// <summary>Reads a recording; <see cref="InvalidDataException"/> says what is wrong with a broken one.</summary>
    public static InputRecording Load(string path)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Trim().Length > 0).ToList();
        if (lines.Count == 0) throw new InvalidDataException($"{path} is empty");
        Dictionary<string, string>? header;
        try { header = JsonSerializer.Deserialize<Dictionary<string, string>>(lines[0]); }
        catch (JsonException e) { throw new InvalidDataException($"{path}:1 is not a recording's first line: {e.Message}"); }
        if (header == null || !header.TryGetValue("format", out var format) || format != Format)
            throw new InvalidDataException($"{path} is not an input recording (its first line has no \"format\": \"{Format}\")");
        var frames = new List<InputFrame>();
        for (var i = 1; i < lines.Count; i++)
        {
            InputFrame? frame;
            try { frame = JsonSerializer.Deserialize<InputFrame>(lines[i], Json); }
            catch (JsonException e) { throw new InvalidDataException($"{path}:{i + 1}: {e.Message}"); }
            if (frame == null || (frames.Count > 0 && frame.Frame <= frames[^1].Frame) || frame.Acceleration.Length != 3)
                throw new InvalidDataException($"{path}:{i + 1}: frames must come in order, each with three acceleration values");
            frames.Add(frame);
        }
        return new InputRecording(header, frames);
    }
}
