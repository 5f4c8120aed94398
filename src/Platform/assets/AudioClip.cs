namespace StoryHost.Platform.Assets;

/// <summary>
/// A sound of the content: its encoded bytes (or the file holding them) and what its header tells
/// (length, rate, channels), for the audio backend to decode.
/// </summary>
public sealed class AudioClip : Core.Object
{
    private AudioClip(string name, string format, byte[]? data, string? filePath, AudioHeader.Info info)
    {
        this.name = name;
        Format = format;
        EncodedData = data;
        FilePath = filePath;
        frequency = info.Frequency;
        channels = info.Channels;
        samples = info.Samples;
    }

    /// <summary>A clip from encoded bytes; <paramref name="format"/> is "wav", "ogg" or "mp3".</summary>
    public static AudioClip FromBytes(string name, string format, byte[] data) =>
        new(name, format, data, null, AudioHeader.Read(format, data));

    /// <summary>A clip that stays in its file; only the header is read now.</summary>
    public static AudioClip FromFile(string path)
    {
        var format = Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        var info = AudioHeader.Read(format, File.ReadAllBytes(path));
        return new AudioClip(Path.GetFileNameWithoutExtension(path), format, null, path, info);
    }

    /// <summary>"wav", "ogg" or "mp3".</summary>
    public string Format { get; }

    /// <summary>The encoded bytes, or none when the clip is a file reference.</summary>
    public byte[]? EncodedData { get; }

    /// <summary>The file holding the encoded bytes, or none for a clip held in memory.</summary>
    public string? FilePath { get; }

    public int frequency { get; }
    public int channels { get; }

    /// <summary>Sample frames; 0 when the header does not say.</summary>
    public int samples { get; }

    /// <summary>Seconds; 0 when the header does not say.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    public bool loadInBackground { get; set; }
}
