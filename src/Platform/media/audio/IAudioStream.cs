namespace StoryHost.Platform.Media.Audio;

/// <summary>Sound made while it plays (a video's track): 16-bit interleaved samples written from any thread.</summary>
public interface IAudioStream : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Queues samples; any thread.</summary>
    void Write(ReadOnlySpan<short> interleaved);

    /// <summary>Drops what is queued (a seek or a stop).</summary>
    void Flush();

    void Play();
    void Pause();
    float Volume { set; }
}
